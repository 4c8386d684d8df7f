/*
 * Plays the tap game on a MinigameStage, which launches it with its intro start turned off, so
 * each test can alter the spawn areas before calling StartGame. The tests cover how spawn points
 * are drawn, how the shown total is worked out and frozen, and how a game without spawn points
 * ends.
 */
using Orlix.Minigames;
using Quillory.Engine.UI;

namespace Quillory.Game.Tests.Minigames;

public sealed class TapToCollectTests
{
    /// <summary>
    /// Equal minimum and maximum values leave no spread in size or duration; the default value of
    /// 10 makes six taps worth 60.
    /// </summary>
    private static GameSetting Tap(int objects, int value = 10) => new()
    {
        name = CollectMinigamePopup.Name,
        balloonGameSettings = new BalloonGameSettings
        {
            numberToSpawn = objects, value = value, minSize = 1f, maxSize = 1f, minDuration = 2f, maxDuration = 2f, spawnInterval = 0.1f,
        },
    };

    [Fact]
    public void Spawn_points_are_used_once_each_per_cycle()
    {
        using var stage = new MinigameStage();
        var game = stage.Launch<CollectMinigamePopup>(Tap(objects: 5));
        game._spawnAreas = [.. game._spawnAreas.Take(3)];

        // Five draws from three points: the first three must all differ, and the last two open a
        // second cycle, so they need only differ from each other.
        var points = Enumerable.Range(0, 5).Select(_ => game.DetermineSpawnPoint()).ToList();

        Assert.Equal(3, points.Take(3).Distinct().Count());
        Assert.Equal(2, points.Skip(3).Distinct().Count());
    }

    [Fact]
    public void The_result_shows_taps_times_value_and_a_collect_pays_what_was_shown_even_after_a_late_tap()
    {
        using var stage = new MinigameStage();
        var game = stage.Launch<CollectMinigamePopup>(Tap(objects: 8));
        game.StartGame();
        stage.Host.StepUntil(() => game._numberOfObjectsSpawned == 8);
        var tapped = 0;
        foreach (var balloon in game.gameObject.GetComponentsInChildren<CollectableObject>().Take(6).ToList())
        {
            balloon.CTAClicked();
            tapped++;
        }
        stage.Host.StepUntil(() => game._endScreenLaunched, maxFrames: 600);

        Assert.Equal(6, tapped);
        Assert.Equal("60", game._resultScreenTotalText!.text);
        // A seventh tap after the end screen would make 70; shownTotal must stay at the 60 the
        // player saw.
        game.IncrementObjectsClicked();
        Assert.Equal(60, game.shownTotal);
    }

    [Fact]
    public void With_no_spawn_points_the_game_ends_instead_of_waiting_for_ever()
    {
        using var stage = new MinigameStage();
        var game = stage.Launch<CollectMinigamePopup>(Tap(objects: 4));
        game._spawnAreas = [];
        game.StartGame();
        stage.Host.Advance(0.1);

        Assert.True(game._endScreenLaunched);
        Assert.Equal(0, game._numberOfObjectsSpawned);
        Assert.Equal("0", game._resultScreenTotalText!.text);
        Assert.False(game._resultsScreenTripleItButton!.interactable);
    }
}
