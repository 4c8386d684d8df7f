/*
 * Tests how redeemed referral codes reach the player's wallet and popup. Each test starts a
 * FirstFetchFixture, adds a popup state and a NewReferralsCheck, steps the loop until the
 * redemptions function has answered, and then calls LaunchPopup itself before looking at the
 * screen machine. xUnit creates a new instance for each test case, so the constructor and Dispose
 * bracket each case with a wallet listener, and the list of events starts empty.
 */
using EventCallbacks;
using Quillory.Engine;
using Quillory.Game.Tests.Startup;

namespace Quillory.Game.Tests.Social.Referrals;

public sealed class NewReferralsCheckTests : IDisposable
{
    private const string Function = NewReferralsCheck.RedemptionsFunctionName;

    private readonly List<(int Tokens, float Money)> _walletEvents = [];

    public NewReferralsCheckTests() => WalletAmountsChangedEvent.RegisterListener(OnWallet);

    /// <summary>
    /// Registration goes through the event type, not an instance, so a listener left behind could
    /// go on collecting events raised by later tests.
    /// </summary>
    public void Dispose() => WalletAmountsChangedEvent.UnregisterListener(OnWallet);

    public static TheoryData<int, int, bool> Redemptions => new()
    {
        // friends who redeemed the code (1,000 tokens and 0.25 each), wallet events, popup shown
        { 0, 0, false },
        { 2, 1, true },
    };

    [Theory]
    [MemberData(nameof(Redemptions))]
    public async Task New_redemptions_update_the_wallet_and_show_the_popup_once(int redemptions, int walletEvents, bool popupShown)
    {
        await using var f = await FirstFetchFixture.StartAsync();
        var (popup, machine) = AddPopup(f);
        var check = f.Add<NewReferralsCheck>(c => c._claimReferal = popup);
        // The rows go in before the init checks pass, so they are there when the function is
        // called. Two friends make 2 × 1000 = 2000 tokens and 2 × 25 minor units = 0.5 money,
        // expected as one wallet event, not one for each friend.
        for (var friend = 0; friend < redemptions; friend++)
            f.Execute($"INSERT INTO referral_redemptions (referrer_id, redeemer_id, reward_coins, reward_money_minor, redeemed_at) VALUES ('{f.Cloud.DeviceId}', 'friend-{friend}', 1000, 25, 0)");

        f.PassInitChecks();
        f.StepUntilAnswered(Function);
        check.LaunchPopup();

        Assert.True(NewReferralsCheck.IsDone);
        Assert.True(check._IsClaimed);
        Assert.Equal(walletEvents, _walletEvents.Count);
        if (walletEvents > 0)
            Assert.Equal((2000, 0.5f), _walletEvents[0]);
        Assert.Equal(popupShown ? popup.gameObject : null, machine.currentState);
    }

    [Fact]
    public async Task An_error_answer_is_logged_and_shows_nothing()
    {
        await using var f = await FirstFetchFixture.StartAsync();
        var (popup, machine) = AddPopup(f);
        var check = f.Add<NewReferralsCheck>(c => c._claimReferal = popup);
        // From here the account id differs from the one the fixture began with, and the call is
        // expected to end in an error.
        f.Cloud.Account.FBid = "someone-else";

        check.CheckInviteCodeWasUsed();
        f.StepUntilAnswered(Function);
        check.LaunchPopup();

        Assert.True(NewReferralsCheck.IsDone);
        Assert.Contains("code_ Fail", f.Cloud.Lines);
        Assert.Empty(_walletEvents);
        Assert.Null(machine.currentState);
    }

    private static (State Popup, StateMachine Machine) AddPopup(FirstFetchFixture f)
    {
        var popups = f.Cloud.Aws.gameObject.scene!.CreateGameObject("Popups");
        var popup = new GameObject("ClaimReferral", popups).AddComponent<State>();
        var machine = popups.AddComponent<StateMachine>();
        f.Cloud.Host.Step();
        return (popup, machine);
    }

    private void OnWallet(WalletAmountsChangedEvent info) => _walletEvents.Add((info.tokens, info.money));
}
