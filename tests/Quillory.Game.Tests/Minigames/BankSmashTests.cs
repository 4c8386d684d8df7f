/*
 * Checks the bank minigame: how taps advance its damage stages, which tap bursts it, and what the
 * result screen shows. Each test launches BankBreak on its own MinigameStage with chosen settings
 * and calls BankTapped directly. The burst takes time, so the result appears only after the host's
 * clock has been advanced.
 */
using Orlix.Minigames;

namespace Quillory.Game.Tests.Minigames;

public sealed class BankSmashTests
{
    /// <summary>
    /// The last sprite is the burst picture, so n sprites give n - 1 damage stages. ToString
    /// returns the name to label the case.
    /// </summary>
    public sealed record Smash(string Name, int TapsPerStage, string[] Sprites, int[] StageAfterTap, int BurstOnTap)
    {
        public override string ToString() => Name;
    }

    // The stage shown after each tap, and the tap that bursts the bank.
    public static readonly TheoryData<Smash> Cases =
    [
        new("four stages of three taps", 3, ["s0", "s1", "s2", "s3", "burst"], [0, 0, 1, 1, 1, 2, 2, 2, 3], 10),
        new("one stage bursts at the first tap", 3, ["s0", "burst"], [], 1),
        new("no taps per stage counts as one", 0, ["s0", "s1", "s2", "burst"], [1, 2], 3),
        new("no pictures keeps the scene's four stages", 2, [], [0, 1, 1, 2, 2, 3], 7),
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public void Taps_move_the_bank_through_its_damage_stages_and_the_tap_after_the_last_bursts_it(Smash test)
    {
        using var stage = new MinigameStage();
        var bank = stage.Launch<BankBreak>(new GameSetting
        {
            name = BankBreak.Name,
            smashGameSettings = new SmashGameSettings { tapsBeforeSpriteChange = test.TapsPerStage, smashObjectSprites = [.. test.Sprites] },
        });
        var seen = new List<int>();
        // Taps before the bursting one must only change the stage. With 3 taps per stage and 4
        // stages, the last stage begins at tap 9 and the burst comes at 3 * (4 - 1) + 1 = 10.
        for (var tap = 1; tap < test.BurstOnTap; tap++)
        {
            bank.BankTapped();
            seen.Add(bank._currentBankStep);
            Assert.False(bank.bursting, $"burst on tap {tap}");
        }
        // The bursting tap is not added to seen, so StageAfterTap has one entry fewer than
        // BurstOnTap.
        bank.BankTapped();

        Assert.Equal(test.StageAfterTap, seen);
        Assert.True(bank.bursting);
        Assert.False(bank._bankButton!.interactable);
    }

    [Fact]
    public void The_burst_shows_the_amount_the_server_gave_the_bank_and_not_another_minigame_s_win()
    {
        using var stage = new MinigameStage();
        stage.Controller.SetWinValue(BankBreak.Name, 12_500);
        // Set last, so a single win value shared by the minigames would show 40 instead of 12,500.
        stage.Controller.SetWinValue(CatchMinigameUIController.Name, 40);
        var bank = stage.Launch<BankBreak>(new GameSetting
        {
            name = BankBreak.Name,
            smashGameSettings = new SmashGameSettings { tapsBeforeSpriteChange = 1, smashObjectSprites = ["s0", "burst"] },
        });
        // There is one damage stage, so this first tap bursts the bank, yet the prompt stays until
        // the burst has run.
        bank.BankTapped();
        Assert.Equal("Keep Tapping!", bank._keepTappingText!.text);
        // The extra 0.1 seconds carries the clock past the end of the burst.
        stage.Host.Advance(BankBreak.BurstSeconds + 0.1);

        Assert.Equal("12,500", bank._amountText!.text);
        Assert.Equal(1f, bank._resultScreenCanvasGroup!.alpha);
        Assert.Equal(0f, bank._bankScreenCanvasGroup!.alpha);
        // With no rewarded ad ready the collect waits for one.
        Assert.False(bank._collectButton!.interactable);
    }
}
