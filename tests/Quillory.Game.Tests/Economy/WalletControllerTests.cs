/*
 * Tests how WalletController brings server totals and wallet events into the two balance
 * variables, and which listeners hear of it. Login completion or FetchWallet starts a fetch that
 * writes silently; the three wallet events set totals in the same way but differ in the notice
 * they raise. Fetches run against EconomyFixture's server, events in a LocalScene. An event is
 * fired without naming the controller, so one must already be listening.
 */
using EventCallbacks;
using Quillory.Engine;
using Quillory.Engine.UI;
using Quillory.Game.Tests.Economy.Support;

namespace Quillory.Game.Tests.Economy;

public sealed class WalletControllerTests
{
    /// <summary>Counts each notification of both balance variables.</summary>
    private sealed class Notices
    {
        /// <summary>
        /// Tokens and money share each counter, so an event that changes both adds 2. Counting
        /// starts when this object is built.
        /// </summary>
        public Notices(WalletVariables balances)
        {
            balances.Tokens.OnChange.Add(() => Normal++);
            balances.Money.OnChange.Add(() => Normal++);
            balances.Tokens.OnChangeDoubled.Add(() => Doubled++);
            balances.Money.OnChangeDoubled.Add(() => Doubled++);
        }

        public int Normal { get; private set; }

        public int Doubled { get; private set; }
    }

    [Fact]
    public async Task The_fetch_takes_the_server_totals_without_notifying_anyone_and_the_wallet_bar_shows_them()
    {
        await using var f = await EconomyFixture.StartAsync();
        f.Execute($"INSERT OR REPLACE INTO wallets (player_id, coins, money_minor) VALUES ('{f.PlayerId}', 1500, 1234)");
        var bar = WalletBar.Build(f.Canvas, new SceneKit(null, null), f.Balances, new Frame(200f, 20f, 244f, 56f));
        var notices = new Notices(f.Balances);
        f.Add<WalletController>(w =>
        {
            w._tokens = f.Balances.Tokens;
            w._money = f.Balances.Money;
            w._fbManager = f.Server.Account;
        });

        f.Server.Account.OnInitComplete.Raise();
        f.Server.StepUntil(() => f.Balances.Tokens.Value == 1500);
        // The labels count up to the new totals.
        f.Server.Host.Advance(BalanceCountUp.CountSeconds + 0.1);

        // The row's 1234 minor units arrive as 12.34.
        Assert.Equal(12.34f, f.Balances.Money.Value);
        // No notice was raised, yet the bar shows the new totals, so its labels do not depend on
        // these callbacks.
        Assert.Equal((0, 0), (notices.Normal, notices.Doubled));
        Assert.Equal("1,500", bar.Find("Tokens/Amount")!.GetComponent<Text>()!.text);
        Assert.Equal("12.34", bar.Find("Money/Amount")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public async Task A_refused_fetch_is_logged_and_leaves_the_balances_as_they_were()
    {
        await using var f = await EconomyFixture.StartAsync();
        // Starting from 40 and not 0 shows that a refusal does not overwrite the balance.
        f.Balances.Tokens.ChangeValueWithoutDelegate(40);
        var wallet = f.Add<WalletController>(w =>
        {
            w._tokens = f.Balances.Tokens;
            w._money = f.Balances.Money;
            w._fbManager = f.Server.Account;
        });

        // The login changes only after the controller has started, so the request names a player
        // other than the caller and the server refuses it.
        f.Server.Account.FBid = "someone-else";
        wallet.FetchWallet();
        f.Server.StepUntil(() => f.Server.Errors.Any(e => e.StartsWith(WalletController.FetchErrorPrefix, StringComparison.Ordinal)));

        Assert.Contains(WalletController.FetchErrorPrefix + "the request names a player that is not yours", f.Server.Errors);
        Assert.Equal((40, 0f), (f.Balances.Tokens.Value, f.Balances.Money.Value));
    }

    /// <summary>
    /// The counts are measured from a start of 100 tokens and 1 in money. 1500 with 2.5 changes
    /// both and gives 2 notices, 100 with 2.5 changes only money and gives 1, and 100 with 1
    /// changes nothing and gives 0.
    /// </summary>
    public static TheoryData<string, int, float, int, int> Events() => new()
    {
        // event kind, tokens, money → normal notices, doubled notices (two variables each)
        { "changed", 1500, 2.5f, 2, 0 },
        { "changed", 100, 2.5f, 1, 0 },
        { "changed", 100, 1f, 0, 0 },
        { "silent", 1500, 2.5f, 0, 0 },
        { "doubled", 1500, 2.5f, 0, 2 },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_wallet_event_sets_the_totals_and_raises_only_its_own_notice_and_only_on_a_change(
        string kind, int tokens, float money, int normal, int doubled)
    {
        using var scene = new LocalScene();
        scene.Balances.Tokens.ChangeValueWithoutDelegate(100);
        scene.Balances.Money.ChangeValueWithoutDelegate(1f);
        scene.Add<WalletController>(w =>
        {
            w._tokens = scene.Balances.Tokens;
            w._money = scene.Balances.Money;
            w._fbManager = scene.Account;
        });
        var notices = new Notices(scene.Balances);

        Fire(kind, tokens, money);

        Assert.Equal((tokens, money), (scene.Balances.Tokens.Value, scene.Balances.Money.Value));
        Assert.Equal((normal, doubled), (notices.Normal, notices.Doubled));

        // Afterwards a plain change notifies normally again.
        new WalletAmountsChangedEvent(tokens + 1, money).FireEvent();
        // Only tokens differ in this event, so exactly one normal notice follows, even after a
        // silent or doubled one.
        Assert.Equal(normal + 1, notices.Normal);
    }

    [Fact]
    public void A_second_controller_removes_itself_and_leaves_the_first_listening_until_it_is_destroyed()
    {
        using var scene = new LocalScene();
        WalletController Make() => scene.Add<WalletController>(w =>
        {
            w._tokens = scene.Balances.Tokens;
            w._money = scene.Balances.Money;
            w._fbManager = scene.Account;
        });
        var first = Make();
        var second = Make();
        scene.Host.Step();

        // The duplicate destroys its whole object, not just the component, and instance stays with
        // the first.
        Assert.True(second.gameObject.isDestroyed);
        Assert.Same(first, WalletController.instance);
        new WalletAmountsChangedEvent(7, 0.5f).FireEvent();
        Assert.Equal(7, scene.Balances.Tokens.Value);

        EngineObject.Destroy(first.gameObject);
        // The step completes the destruction, after which the event carrying 9 finds no listener
        // and the balance stays at 7.
        scene.Host.Step();
        new WalletAmountsChangedEvent(9, 0.5f).FireEvent();
        Assert.Null(WalletController.instance);
        Assert.Equal(7, scene.Balances.Tokens.Value);
    }

    private static void Fire(string kind, int tokens, float money)
    {
        // Any kind other than the first two raises the doubled event, so a new kind in Events
        // needs its own case here.
        switch (kind)
        {
            case "changed":
                new WalletAmountsChangedEvent(tokens, money).FireEvent();
                break;
            case "silent":
                new WalletAmountsChangedWithoutDelegateEvent(tokens, money).FireEvent();
                break;
            default:
                new WalletAmountsChangedEventWithDoubleDisplayValue(tokens, money).FireEvent();
                break;
        }
    }
}
