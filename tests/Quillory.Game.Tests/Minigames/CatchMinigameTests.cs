using System.Numerics;
using Orlix.Minigames;
using Quillory.Engine;

namespace Quillory.Game.Tests.Minigames;

public sealed class CatchMinigameTests
{
    private static GameSetting Catch(int coins, int value = 5, float interval = 0.1f, float margin = 0f) => new()
    {
        name = CatchMinigameUIController.Name,
        catchGameSettings = new CatchGameSettings { numberToSpawn = coins, value = value, spawnInterval = interval, xAxisMargin = margin, catcherSensitivity = 1f },
    };

    [Fact]
    public void Coins_dropped_onto_the_catcher_count_once_each_and_the_game_ends_when_the_last_is_caught()
    {
        using var stage = new MinigameStage();
        // A margin wider than the field drops every coin in its middle, where the catcher waits; all three fall together.
        var popup = stage.Launch<CatchMinigameUIController>(Catch(coins: 3, interval: 0f, margin: 100f));
        var field = popup._catchMinigameInstance!;
        field.StartSpawning();
        stage.Host.StepUntil(() => field.finished);
        // Frames after the end add nothing: the coins were taken out of the field as they were caught.
        stage.Host.StepFrames(30);

        Assert.Equal(3, field._score);
        Assert.Equal("15", popup._rewardScreenTotalText!.text);
        Assert.True(popup._rewardScreen!.activeSelf);
        Assert.Equal(0, field._coinSpawner!._numberInScene);
    }

    [Fact]
    public void Coins_that_miss_the_catcher_fall_out_unscored_and_the_game_ends_only_after_the_last_was_dropped()
    {
        using var stage = new MinigameStage();
        var popup = stage.Launch<CatchMinigameUIController>(Catch(coins: 4, interval: 0.5f));
        var field = popup._catchMinigameInstance!;
        var spawner = field._coinSpawner!;
        // Every coin drops at the right edge while the catcher holds the left.
        spawner._leftClamp = spawner._rightClamp;
        var rect = popup._renderer!.rectTransform.worldRect;
        stage.Host.Press(new Vector2(rect.x + 1f, rect.y + rect.height / 2f));
        field.StartSpawning();
        var frames = stage.Host.StepUntil(() => field.finished, maxFrames: 1200);

        Assert.Equal(4, spawner._numberSpawned);
        Assert.True(frames > 1.5 * 60, "ended before the last coin had been dropped");
        Assert.Equal(0, field._score);
        Assert.Equal("0", popup._rewardScreenTotalText!.text);
        Assert.False(popup._tripleButton!.interactable);
    }

    [Fact]
    public void No_coins_to_drop_ends_the_game_at_once_with_nothing_won()
    {
        using var stage = new MinigameStage();
        var popup = stage.Launch<CatchMinigameUIController>(Catch(coins: 0));
        popup._catchMinigameInstance!.StartSpawning();
        stage.Host.StepFrames(2);

        Assert.True(popup._rewardScreen!.activeSelf);
        Assert.Equal("0", popup._rewardScreenTotalText!.text);
    }

    [Fact]
    public void The_catcher_covers_the_same_ground_per_second_at_any_frame_rate_and_stops_at_the_field_edge()
    {
        // Field units covered in that time at that frame rate, the finger held at the field's right side, and where it ends.
        static (float Travelled, float At) Move(int framesPerSecond, float seconds)
        {
            using var stage = new MinigameStage(1.0 / framesPerSecond);
            var popup = stage.Launch<CatchMinigameUIController>(Catch(coins: 0, margin: 0.5f));
            var catcher = popup._catchMinigameInstance!._catcherMovement!.transform;
            var rect = popup._renderer!.rectTransform.worldRect;
            stage.Host.Press(new Vector2(rect.x + rect.width - 1f, rect.y + rect.height / 2f));
            var from = catcher.localPosition.X;
            stage.Host.StepFrames((int)Math.Round(seconds * framesPerSecond));
            return (catcher.localPosition.X - from, catcher.localPosition.X);
        }

        var slow = Move(25, 0.2f).Travelled;
        var fast = Move(200, 0.2f).Travelled;
        // 14 field units a second at a sensitivity of 1.
        Assert.Equal(2.8f, slow, 0.01f);
        Assert.Equal(2.8f, fast, 0.01f);
        // Given long enough it reaches the right edge less the margin and goes no further.
        Assert.Equal(CatcherEdge(), Move(60, 2f).At, 0.001f);
    }

    private static float CatcherEdge()
    {
        using var stage = new MinigameStage();
        var field = stage.Launch<CatchMinigameUIController>(Catch(coins: 0, margin: 0.5f))._catchMinigameInstance!;
        // It starts in the middle, at 0.
        return CatchMinigameController.FieldEdges(field._miniGameCamera, 0.5f).Right;
    }

    [Fact]
    public void A_catch_in_one_field_is_not_counted_by_another_and_a_collect_removes_the_field()
    {
        using var stage = new MinigameStage();
        var first = stage.Launch<CatchMinigameUIController>(Catch(coins: 2, interval: 0f, margin: 100f));
        var spent = first._catchMinigameInstance!;
        first.CollectCoins();
        stage.Host.Step();
        Assert.True(spent.isDestroyed);

        var second = stage.Launch<CatchMinigameUIController>(Catch(coins: 2, interval: 0f, margin: 100f));
        var field = second._catchMinigameInstance!;
        field.StartSpawning();
        stage.Host.StepUntil(() => field.finished);

        Assert.Equal(2, field._score);
        Assert.Equal(0, spent._score);
    }
}
