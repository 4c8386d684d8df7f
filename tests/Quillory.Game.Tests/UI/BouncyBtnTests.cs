/*
 * Drives springy buttons with simulated pointer input and checks when a click, its sound and the
 * shared press lock take effect. A press shrinks the button and takes the static lock, a release
 * plays the sound and starts the bounce, and the click listeners run when the bounce ends. The
 * constructor builds the canvas and collects clicks and sounds, and the tests advance the clock
 * between pointer actions to look at each stage.
 */
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.UI;

namespace Quillory.Game.Tests.UI;

/// <summary>Two springy buttons side by side on a canvas, and a decoy of the first one's name beside them.</summary>
public sealed class BouncyBtnTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessHostOptions { FrameSeconds = 0.05 });
    private readonly List<string> _clicks = [];
    private int _sounds;
    private readonly BouncyBtn _left;
    private readonly BouncyBtn _right;
    /// <summary>
    /// Kept in a field because OnClick is static: Dispose must remove the very delegate that was
    /// added, or the counter would go on hearing clicks from later tests.
    /// </summary>
    private readonly Action _sound;

    public BouncyBtnTests()
    {
        _sound = () => _sounds++;
        BouncyBtn.OnClick.Add(_sound);
        BouncyBtn right = null!;
        BouncyBtn left = null!;
        _host.LoadScene("Buttons", scene =>
        {
            var canvas = scene.CreateGameObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>().Stretch();
            var kit = new SceneKit(null, null);
            var plain = kit.Button(canvas, "Left", new Frame(20f, 100f, 200f, 80f), ButtonStyle.Primary, "Left");
            // Listeners the scene gave the plain button run after the bounce, not at the release.
            plain.onClick.AddListener(() => _clicks.Add("left"));
            left = BouncyBtn.On(plain);
            right = BouncyBtn.On(kit.Button(canvas, "Right", new Frame(300f, 100f, 200f, 80f), ButtonStyle.Primary, "Right"));
            right._onClick.AddListener(() => _clicks.Add("right"));
            // Shares the name "Left" but is another object, so a release over it shows that
            // buttons are not matched by name.
            kit.Button(canvas, "Left", new Frame(20f, 400f, 200f, 80f), ButtonStyle.Secondary, "Same name");
        });
        _host.Step();
        _left = left;
        _right = right;
    }

    public void Dispose()
    {
        BouncyBtn.OnClick.Remove(_sound);
        _host.Quit();
        _host.Dispose();
    }

    /// <summary>
    /// Centres of the frames built in the constructor: 20 + 200 / 2 = 120 and 100 + 80 / 2 = 140
    /// for the left one.
    /// </summary>
    private static readonly Vector2 OnLeft = new(120f, 140f);
    private static readonly Vector2 OnRight = new(400f, 140f);
    private static readonly Vector2 OnDecoy = new(120f, 440f);

    [Fact]
    public void A_click_runs_when_the_bounce_ends_and_the_click_sound_at_the_release()
    {
        _host.Press(OnLeft);
        _host.Advance(BouncyBtn.PressSeconds);
        Assert.False(BouncyBtn.canPressAButton);
        Assert.Equal(BouncyBtn.PressedScale, _left.transform.localScale.X, 2);

        _host.Release();
        Assert.Equal(1, _sounds);
        Assert.Empty(_clicks);

        _host.Advance(BouncyBtn.BounceSeconds);
        Assert.Equal(["left"], _clicks);
        Assert.True(BouncyBtn.canPressAButton);
        Assert.Equal(Vector3.One, _left.transform.localScale);
    }

    [Fact]
    public void A_second_button_cannot_be_pressed_while_the_first_bounces()
    {
        _host.Tap(OnLeft);
        // This tap falls within the left button's bounce, so it is dropped altogether: it neither
        // sounds nor runs later, as the counts after a full second show.
        _host.Tap(OnRight);
        _host.Advance(1);

        Assert.Equal(["left"], _clicks);
        Assert.Equal(1, _sounds);

        _host.Tap(OnRight);
        _host.Advance(1);
        Assert.Equal(["left", "right"], _clicks);
    }

    /// <summary>
    /// The last point lies below all three buttons, whose frames end at y = 480.
    /// </summary>
    public static TheoryData<string, Vector2> ReleasesElsewhere => new()
    {
        { "on another springy button", OnRight },
        { "on another object of the same name", OnDecoy },
        { "on nothing", new Vector2(270f, 800f) },
    };

    [Theory]
    [MemberData(nameof(ReleasesElsewhere))]
    public void A_release_off_the_button_bounces_and_sounds_but_clicks_nothing(string where, Vector2 release)
    {
        _host.Press(OnLeft);
        _host.MoveTo(release);
        _host.Release();
        _host.Advance(1);

        Assert.True(_clicks.Count == 0, where);
        // Assert.True is used for its message, so a failure names the release case.
        Assert.Equal(1, _sounds);
        Assert.True(BouncyBtn.canPressAButton);
    }

    public static TheoryData<string> Removals => new() { "disabled", "destroyed", "object hidden" };

    [Theory]
    [MemberData(nameof(Removals))]
    public void A_button_taken_away_mid_press_frees_the_lock_and_clicks_nothing(string removal)
    {
        // The button goes away while it holds the lock, before any release. The lock is static, so
        // if it were not freed here no other button could be pressed; the tap on the right button
        // proves that one can.
        _host.Press(OnLeft);
        switch (removal)
        {
            case "disabled":
                _left.enabled = false;
                break;
            case "destroyed":
                EngineObject.Destroy(_left);
                break;
            default:
                _left.gameObject.SetActive(false);
                break;
        }
        _host.Release();
        _host.Step();

        Assert.True(BouncyBtn.canPressAButton);
        _host.Tap(OnRight);
        _host.Advance(1);
        Assert.Equal(["right"], _clicks);
    }

    [Fact]
    public void A_button_that_is_not_interactable_takes_no_press()
    {
        // Refused at the press itself, so there is no sound and the lock is not taken.
        _left.GetComponent<Button>()!.interactable = false;

        _host.Tap(OnLeft);
        _host.Advance(1);

        Assert.Empty(_clicks);
        Assert.Equal(0, _sounds);
        Assert.True(BouncyBtn.canPressAButton);
    }
}
