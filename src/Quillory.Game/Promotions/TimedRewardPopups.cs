/*
 * Builds two hidden popups in code and wires each to a controller component. Build checks its
 * arguments and then makes the daily popup and the idle one in turn. Each builder lays out the
 * visuals under the popups holder, adds a State to the popup's root, and puts the controller on
 * the services object with references to the parts it drives. The builders share no state beyond
 * the text styles and the objects passed in.
 */
using System.Globalization;
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>The daily reward popup with its seven day tiles and the welcome-back popup of the idle tokens, with their components.</summary>
public static class TimedRewardPopups
{
    public const string DailyPopupName = "DailyRewardsPopup";
    public const string IdlePopupName = "IdleTokensPopup";

    private static readonly TextStyle Title = new() { Size = 32f, Colour = ScenePalette.Gold, Bold = true };
    private static readonly TextStyle Small = new() { Size = 16f, Colour = ScenePalette.Muted };

    public static void Build(GameObject popups, GameObject services, SceneKit kit, WalletVariables balances)
    {
        ArgumentNullException.ThrowIfNull(services);
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(balances);
        BuildDaily(popups, services, kit, balances);
        BuildIdle(popups, services, kit);
    }

    private static void BuildDaily(GameObject popups, GameObject services, SceneKit kit, WalletVariables balances)
    {
        var root = SceneKit.Fill(popups, DailyPopupName).gameObject;
        // Switched off before anything is added, so the popup starts hidden and its parts are
        // built under an inactive root.
        root.SetActive(false);
        SceneKit.Shape(root, "Dim", Frame.Screen, ScenePalette.Dim, raycast: true);
        var panel = SceneKit.Panel(root, "Panel", new Frame(30f, 200f, 480f, 560f), ScenePalette.Panel, 28f);
        kit.Label(panel, "Title", new Frame(0f, 26f, 480f, 44f), Title, "Daily rewards");
        kit.Label(panel, "Note", new Frame(30f, 72f, 420f, 30f), new TextStyle { Size = 20f, Colour = ScenePalette.Muted }, "Come back every day for bigger rewards");
        var days = SceneKit.Box(panel, "Days", new Frame(20f, 116f, 440f, 300f)).gameObject;
        var rewards = DailyRewards.DefaultRewards;
        // Days count from 1 but the rewards from 0, so the reward table needs at least seven
        // entries or the build fails here.
        for (var day = 1; day <= 7; day++)
        {
            // Four tiles on the first row, three wider ones below; day 7 is the big one.
            var row = day <= 4 ? 0 : 1;
            var width = row == 0 ? 104f : 140f;
            // Each row restarts at the left edge with a gap of 8. Day 4 starts at 336 and ends at
            // 440, the container's full width; day 7 starts at 296 and ends at 436.
            var x = row == 0 ? (day - 1) * 112f : (day - 5) * 148f;
            var tile = SceneKit.Panel(days, "Day" + day.ToString(CultureInfo.InvariantCulture), new Frame(x, row * 150f, width, 138f), ScenePalette.Track, 16f);
            kit.Label(tile, "Label", new Frame(0f, 8f, width, 24f), Small, "Day " + day.ToString(CultureInfo.InvariantCulture));
            SceneKit.Picture(tile, "Token", new Frame(width / 2f - 22f, 38f, 44f, 44f), "token");
            kit.Label(tile, "Reward", new Frame(0f, 92f, width, 30f), new TextStyle { Size = 20f, Bold = true }, rewards[day - 1].ToString("N0", CultureInfo.InvariantCulture));
            // Added after the label, picture and reward so that its translucent gold lies over
            // them; it covers the whole tile and stays off until the day is marked.
            var unlocked = SceneKit.Shape(tile, "Unlocked", Frame.Sized(width, 138f), ScenePalette.Gold.WithAlpha(0.28f), 16f).gameObject;
            kit.Label(unlocked, "Tick", new Frame(width - 34f, 4f, 30f, 30f), new TextStyle { Size = 22f, Colour = ScenePalette.Gold, Bold = true }, "✓");
            unlocked.SetActive(false);
        }
        var claim = kit.Button(panel, "Claim", new Frame(90f, 436f, 300f, 64f), ButtonStyle.Primary with { TextSize = 24f }, "Claim");
        // Sits directly under the claim button, which ends at 436 + 64 = 500, and ends at 550,
        // inside the panel's height of 560.
        var shown = SceneKit.Box(panel, "Claimed", new Frame(0f, 500f, 480f, 50f)).gameObject;
        var number = kit.Label(shown, "Number", Frame.Sized(480f, 50f), Title with { Size = 36f }, "+0");
        shown.SetActive(false);
        root.AddComponent<StateTransitionEventInfo>(i => i.StateName = "Daily Rewards Popup");
        var state = root.AddComponent<State>();
        // The controller lives on the services object rather than on the popup, so hiding the
        // popup does not switch it off.
        var daily = services.AddComponent<DailyRewards>(d =>
        {
            d._tokens = balances.Tokens;
            d._stateMachinePopups = popups.GetComponent<StateMachine>();
            d._dailyRewardsPopup = state;
            // Only the container is handed over, not the tiles or their overlays, so keep the
            // tiles' names, order and children in step with what DailyRewards looks for.
            d._daysContainer = days;
            d._claimButton = claim;
            d._claimNumber = number;
            d._claim = shown;
            d.account = FacebookManager.Account;
            // A function rather than a number, so each call reads the balance of that moment and
            // not the one at build time.
            d.currentMoney = () => balances.Money.Value;
        });
        // The machine is added to the popups after they are all built, so it is looked up when first needed.
        daily.machineLookup = () => popups.GetComponent<StateMachine>();
        claim.onClick.AddListener(daily.claimReward);
    }

    /// <summary>
    /// Follows the same pattern as the daily popup, but adds no click listeners: both buttons are
    /// handed to the controller instead.
    /// </summary>
    private static void BuildIdle(GameObject popups, GameObject services, SceneKit kit)
    {
        var root = SceneKit.Fill(popups, IdlePopupName).gameObject;
        root.SetActive(false);
        SceneKit.Shape(root, "Dim", Frame.Screen, ScenePalette.Dim, raycast: true);
        var panel = SceneKit.Panel(root, "Panel", new Frame(50f, 260f, 440f, 440f), ScenePalette.Panel, 28f);
        var name = kit.Label(panel, "Name", new Frame(0f, 30f, 440f, 44f), Title, "Welcome back!");
        // Starts empty and is passed to the controller, as are the name and token labels; the note
        // under the tokens is not, so its wording is fixed here.
        var away = kit.Label(panel, "Away", new Frame(20f, 80f, 400f, 30f), new TextStyle { Size = 20f, Colour = ScenePalette.Muted }, "");
        SceneKit.Picture(panel, "Token", new Frame(190f, 124f, 60f, 60f), "token");
        var tokens = kit.Label(panel, "Tokens", new Frame(0f, 190f, 440f, 64f), Title with { Size = 52f }, "0");
        kit.Label(panel, "Note", new Frame(0f, 254f, 440f, 28f), new TextStyle { Size = 18f, Colour = ScenePalette.Muted }, "tokens earned while you were away");
        var twice = kit.Button(panel, "Double", new Frame(50f, 296f, 340f, 60f), ButtonStyle.Primary with { TextSize = 22f }, "Watch a video: double it!");
        var collect = kit.Button(panel, "Collect", new Frame(120f, 368f, 200f, 50f), ButtonStyle.Secondary, "Collect");
        root.AddComponent<StateTransitionEventInfo>(i => i.StateName = "Idle Tokens Popup");
        var state = root.AddComponent<State>();
        // Comes last because the setup needs the state, buttons and labels made above.
        services.AddComponent<IdelTokenGainController>(c =>
        {
            c.popupState = state;
            c.collectButton = collect;
            c.doubleButton = twice;
            c.tokensGainedText = tokens;
            c.nameText = name;
            c.timeAwayText = away;
            c.account = FacebookManager.Account;
        });
    }
}
