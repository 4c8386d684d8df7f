/*
 * Builds the main scene on a headless host and drives the pig frame by frame. The constructor puts
 * a memory settings store in place before the scene loads, hides the loading screens and overlays,
 * and steps until the card page is the current state, so each test begins there. One test starts a
 * flight and ends it with a page change; the other changes page first and sees that no flight
 * starts.
 */
using Orlix;
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.Storage;
using Quillory.Engine.UI;

namespace Quillory.Game.Tests.Minigames;

/// <summary>The flying pig and the minigame triggers as the main scene builds them.</summary>
public sealed class FlyingPigTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Scene _scene;
    private readonly UiStateMachine _screens;

    public FlyingPigTests()
    {
        PlayerPrefs.Use(new MemoryKeyValueStore());
        _scene = _host.LoadScene(MainScene.Name, scene => MainScene.Build(scene, new MainSceneOptions()));
        _host.Step();
        _scene.Find("Main Canvas/Loading Screens")!.SetActive(false);
        _scene.Find("Main Canvas/Overlays")!.SetActive(false);
        _screens = _scene.Find("Main Canvas/Screen Area/Screens")!.GetComponent<UiStateMachine>()!;
        _host.StepUntil(() => ReferenceEquals(_screens.currentState, _screens.Page(MainPages.Cards)));
    }

    public void Dispose()
    {
        _host.Quit();
        _host.Dispose();
    }

    [Fact]
    public void The_pig_flies_across_the_card_screen_facing_its_way_and_a_change_of_screen_ends_the_flight()
    {
        var pig = PiggyBankButton.Instance!;
        var body = pig._bankButton!;
        pig.StartPigMovement();
        // Read after the start call, so a position that call gives the body is the baseline and
        // not counted as movement.
        var start = body.anchoredPosition;
        _host.Advance(1.0);

        Assert.True(body.gameObject.activeInHierarchy);
        Assert.True(PiggyBankButton.isPlayingAnimation);
        var moved = body.anchoredPosition.X - start.X;
        // The flight may go either way, so the distance is absolute; a move of -80 passes here and
        // then needs a negative X scale below.
        Assert.True(Math.Abs(moved) > 50f, $"moved {moved}");
        // Flying leftwards the picture is turned over by a negative scale.
        Assert.Equal(Math.Sign(moved), Math.Sign(pig._bankButtonSprite!.localScale.X));

        _host.Tap(_scene.Find("Main Canvas/Page Buttons/" + MainPages.Leaderboard + " Button")!.GetComponent<RectTransform>()!.worldRect.center);
        _host.StepUntil(() => !PiggyBankButton.isPlayingAnimation);
        Assert.False(body.gameObject.activeSelf);
    }

    [Fact]
    public void Off_the_card_and_scratch_screens_the_pig_does_not_fly()
    {
        _host.Tap(_scene.Find("Main Canvas/Page Buttons/" + MainPages.Leaderboard + " Button")!.GetComponent<RectTransform>()!.worldRect.center);
        // Waits for the page and for the end of the switch, so the refusal is judged on a settled
        // page and not in mid-change.
        _host.StepUntil(() => ReferenceEquals(_screens.currentState, _screens.Page(MainPages.Leaderboard)) && !UiStateMachine.switchingPages);

        PiggyBankButton.Instance!.StartPigMovement();
        _host.Step();

        Assert.False(PiggyBankButton.isPlayingAnimation);
        Assert.False(PiggyBankButton.Instance._bankButton!.gameObject.activeSelf);
    }
}
