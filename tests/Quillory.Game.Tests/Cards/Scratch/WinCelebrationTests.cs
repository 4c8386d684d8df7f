/*
 * Plays scratch cards through a ScratchFixture and checks what the player sees afterwards: the
 * popup and its wording, the celebration tier, the sparks and the halo. A test plays a card,
 * scripts the bonus answer where one is needed, and then calls the manager's erase checks
 * directly, main area before bonus area. Time moves only when the test advances or steps the host,
 * so the delay before a main win is revealed has to be played out explicitly.
 */
namespace Quillory.Game.Tests.Cards.Scratch;

public class WinCelebrationTests
{
    private const string BonusCheck = ScratchManager.DefaultCardBonusFunctionName;

    /// <summary>
    /// The token rows sit on both sides of the jackpot: a bonus of 4999 stays Small and a prize of
    /// 5000 is a Jackpot. The lost main prize of 1500 must not be added, as 1500 + 4999 would pass
    /// 5000. The last row shows a money answer deciding the popup although the card carries 300
    /// bonus tokens.
    /// </summary>
    public static TheoryData<string, bool, string, string, int, string?, CelebrationTier, string> Wins => new()
    {
        // case, main wins, prize type, prize info, bonus tokens, money bonus answer, tier, popup
        { "small token bonus", false, "t", "1500", 50, null, CelebrationTier.Small, "Tokens Popup" },
        { "token bonus just under the jackpot", false, "t", "1500", 4999, null, CelebrationTier.Small, "Tokens Popup" },
        { "5,000-token main prize", true, "t", "5000", 0, null, CelebrationTier.Jackpot, "Tokens Popup" },
        { "money main prize", true, "m", "10", 0, null, CelebrationTier.Money, "Money Popup" },
        { "money bonus", false, "t", "1500", 300, """{"bonusWinType":"m","bonusWinAmount":2.5}""", CelebrationTier.Money, "Money Popup" },
    };

    [Theory]
    [MemberData(nameof(Wins))]
    public void The_celebration_grows_with_the_prize(string @case, bool winMain, string prizeType, string prizeInfo, int bonus, string? moneyBonus, CelebrationTier tier, string popup)
    {
        using var fixture = new ScratchFixture();
        fixture.Play(ScratchFixture.Card(winMain: winMain, prizeType: prizeType, prizeInfo: prizeInfo, bonus: bonus));
        // The answer must be in place before the erasing below, which leads to the bonus check.
        if (moneyBonus is not null)
            fixture.Cloud.Answer(BonusCheck, moneyBonus);

        fixture.Manager.EraseCheckMain(0.6f);
        // A main win shows only after the reveal delay, so the clock goes 0.05 seconds past it. A
        // lost main area needs the bonus erased to win anything.
        if (winMain)
            fixture.Host.Advance(ScratchManager.WinRevealSeconds + 0.05);
        else
            fixture.Manager.EraseCheckBonus(0.9f);
        fixture.Host.Step();

        var celebration = fixture.ScratchPage.GetComponentInChildren<WinCelebration>()!;
        Assert.True(fixture.IsShown(popup), @case);
        Assert.Equal(tier, celebration.lastTier);
        Assert.True(celebration.sparks!.aliveCount > 0, @case);
        Assert.Equal(tier == CelebrationTier.Jackpot, fixture.IsShown(popup + "/Halo"));
        if (popup == "Tokens Popup")
            Assert.Equal(tier == CelebrationTier.Jackpot ? "JACKPOT!" : "YOU WON!", fixture.Shown(popup).Find("Panel/Title")!.GetComponent<Quillory.Engine.UI.Text>()!.text);
    }

    [Fact]
    public void The_jackpot_keeps_raining_and_the_next_card_starts_clean()
    {
        using var fixture = new ScratchFixture();
        fixture.Play(ScratchFixture.Card(winMain: true, prizeInfo: "5000", bonus: 0));
        fixture.Manager.EraseCheckMain(0.6f);
        fixture.Host.Advance(ScratchManager.WinRevealSeconds + 0.05);
        var sparks = fixture.ScratchPage.GetComponentInChildren<WinCelebration>()!.sparks!;

        // Long after the first bursts have fallen, the shower is still coming down.
        fixture.Host.Advance(2.2);
        Assert.True(sparks.aliveCount > 0);

        fixture.Screens.ChangeState(fixture.CardsPage);
        fixture.Host.Step();
        fixture.Play(ScratchFixture.Card(name: "c2", bonus: 50));
        // These are the sparks held from the first card, so zero proves that leaving and playing
        // again cleared the running shower.
        Assert.Equal(0, sparks.aliveCount);
        Assert.False(fixture.IsShown("Tokens Popup/Halo"));
    }

    [Theory]
    [InlineData(true, "WELL DONE!", "Your prize is yours")]
    [InlineData(false, "SO CLOSE!", "Better luck next time")]
    public void An_empty_bonus_reads_as_a_loss_only_on_a_card_that_won_nothing(bool winMain, string title, string message)
    {
        using var fixture = new ScratchFixture();
        fixture.Play(ScratchFixture.Card(winMain: winMain, prizeType: "m", prizeInfo: "10", bonus: 0));
        // An answer with a type but no amount is the empty bonus; only the losing card gets one
        // scripted.
        if (!winMain)
            fixture.Cloud.Answer(BonusCheck, """{"bonusWinType":"t"}""");
        fixture.Manager.EraseCheckMain(0.6f);
        fixture.Host.Advance(ScratchManager.WinRevealSeconds + 0.05);
        // Closes what the main area brought up, so the popup checked below comes from the bonus.
        fixture.Popups.HidePopups();

        fixture.Manager.EraseCheckBonus(0.9f);

        Assert.True(fixture.IsShown("Better Luck Popup"));
        var panel = fixture.Shown("Better Luck Popup").Find("Panel")!;
        Assert.Equal(title, panel.Find("Title")!.GetComponent<Quillory.Engine.UI.Text>()!.text);
        Assert.Equal(message, panel.Find("Message")!.GetComponent<Quillory.Engine.UI.Text>()!.text);
    }
}
