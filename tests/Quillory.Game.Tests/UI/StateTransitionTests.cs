/*
 * Checks the component that slides a screen's parts, using one screen with two parts and frames of
 * 0.1 s. Slides start directly on the component, without a state machine, so position, timing and
 * callback are seen in isolation.
 */
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.UI;

namespace Quillory.Game.Tests.UI;

public sealed class StateTransitionTests : IDisposable
{
    private readonly ScreenFixture _fixture = new();
    private readonly List<RectTransform> _parts = [];
    private StateTransition _transition = null!;

    public StateTransitionTests()
    {
        _fixture.Host.LoadScene("Transition", scene =>
        {
            var screen = scene.CreateGameObject("Screen");
            for (var i = 0; i < 2; i++)
                _parts.Add(new GameObject($"Part{i}", screen).AddComponent<RectTransform>());
            // Copies the list as it stands now, so the parts have to be created before this
            // component is added.
            _transition = screen.AddComponent<StateTransition>(t => t._targets = [.. _parts]);
        });
        _fixture.Host.Step();
    }

    [Fact]
    public void Every_part_moves_on_game_time_and_the_callback_runs_once_when_the_slide_ends()
    {
        var calls = 0;
        _transition.Animate(new Vector2(100, 10), new Vector2(0, 10), 0.4f, () => calls++, null);

        _fixture.Host.Step();
        // One frame is 0.1 of 0.4 s, a quarter of the way from 100 to 0, hence 75. With null as
        // the last argument the motion is linear.
        Assert.All(_parts, p => Assert.Equal(75f, p.anchoredPosition.X, 0.01f));
        _fixture.Host.Time.timeScale = 0;
        _fixture.Host.StepFrames(5);
        Assert.All(_parts, p => Assert.Equal(75f, p.anchoredPosition.X, 0.01f));
        _fixture.Host.Time.timeScale = 1;
        _fixture.Host.StepFrames(2);
        // Frozen frames do not count: 0.3 s of game time has passed, so the slide is still
        // running.
        Assert.Equal(0, calls);
        _fixture.Host.StepFrames(3);

        Assert.Equal(1, calls);
        Assert.All(_parts, p => Assert.Equal(new Vector2(0, 10), p.anchoredPosition));
    }

    [Fact]
    public void Reset_puts_every_part_at_the_origin_and_a_destroyed_screen_stops_its_slide()
    {
        var calls = 0;
        _transition.Animate(new Vector2(100, 0), Vector2.Zero, 0.4f, () => calls++, null);
        _fixture.Host.Step();

        _transition.ResetObj();
        Assert.All(_parts, p => Assert.Equal(Vector2.Zero, p.anchoredPosition));

        EngineObject.Destroy(_transition.gameObject);
        // Six frames outlast the 0.3 s that were left, so a surviving slide would have called back
        // by now.
        _fixture.Host.StepFrames(6);
        Assert.Equal(0, calls);
    }

    public void Dispose() => _fixture.Dispose();
}
