using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>What a calendar promotion's screens are built into: the popup machine's holder, the card page for its launch button, the services object.</summary>
public sealed record PromoScreensOptions
{
    public required GameObject Popups { get; init; }

    public required SceneKit Kit { get; init; }

    public required GameObject CardsPage { get; init; }

    public required GameObject Services { get; init; }
}

/// <summary>The parts both calendar promotions' screens are made of.</summary>
public static class PromoScreenParts
{
    public static readonly TextStyle Title = new() { Size = 32f, Colour = ScenePalette.Gold, Bold = true };
    public static readonly TextStyle Body = new() { Size = 21f, Colour = ScenePalette.Muted };
    public static readonly TextStyle Small = new() { Size = 16f, Bold = true };
    public static readonly TextStyle Big = new() { Size = 40f, Colour = ScenePalette.Gold, Bold = true };

    /// <summary>A popup state: a dim backdrop and a panel, named for the transition trail.</summary>
    public static (State State, GameObject Panel) Popup(GameObject popups, string name, string trailName, Frame panel)
    {
        var root = SceneKit.Fill(popups, name).gameObject;
        root.SetActive(false);
        SceneKit.Shape(root, "Dim", Frame.Screen, ScenePalette.Dim, raycast: true);
        var face = SceneKit.Panel(root, "Panel", panel, ScenePalette.Panel, 28f);
        root.AddComponent<StateTransitionEventInfo>(i => i.StateName = trailName);
        return (root.AddComponent<State>(), face);
    }

    /// <summary>A popup that only says how many cards are left to play today.</summary>
    public static (State State, Text Text) NotEnoughCards(GameObject popups, SceneKit kit, string name, string trailName)
    {
        const float width = 440f;
        var (state, panel) = Popup(popups, name, trailName, new Frame(50f, 330f, width, 300f));
        kit.Label(panel, "Title", new Frame(0f, 30f, width, 44f), Title, "Not yet!");
        var text = kit.Label(panel, "Text", new Frame(36f, 84f, width - 72f, 110f), Body);
        var ok = kit.Button(panel, "OK", new Frame(110f, 212f, width - 220f, 60f), ButtonStyle.Primary, "OK");
        ok.onClick.AddListener(state.Exit);
        return (state, text);
    }

    /// <summary>An overlay over a popup's panel (not a state of its own): shown and hidden by the popup.</summary>
    public static GameObject Overlay(GameObject parent, string name, Frame panel)
    {
        var root = SceneKit.Fill(parent, name).gameObject;
        SceneKit.Shape(root, "Dim", new Frame(-panel.X, -panel.Y, 540f, 960f), ScenePalette.Dim, raycast: true);
        SceneKit.Panel(root, "Panel", new Frame(40f, 200f, panel.Width - 80f, 330f), ScenePalette.Plum, 24f);
        root.SetActive(false);
        return root;
    }

    public static RewardPopup RewardPopup(GameObject parent, SceneKit kit, Frame panel, promotype type)
    {
        var root = Overlay(parent, "Reward Popup", panel);
        var face = root.Find("Panel")!;
        var width = panel.Width - 80f;
        var heading = kit.Label(face, "Heading", new Frame(0f, 24f, width, 44f), Title);
        var image = SceneKit.Picture(face, "Image", new Frame(width / 2f - 45f, 80f, 90f, 90f), "token");
        var amount = kit.Label(face, "Amount", new Frame(0f, 180f, width, 56f), Big);
        var bank = kit.Button(face, "Bank", new Frame(width / 2f - 100f, 250f, 200f, 58f), ButtonStyle.Primary, "BANK IT");
        var popup = root.AddComponent<RewardPopup>(p =>
        {
            p.Heading = heading;
            p.RewardImage = image;
            p.AmountText = amount;
            p.PromoType = type;
        });
        bank.onClick.AddListener(popup.BankOnClick);
        return popup;
    }

    /// <summary>The final door's or chest's warning: nothing is sent until the player says yes.</summary>
    public static (GameObject Root, Button Accept, Button Decline) LastDayWarning(GameObject parent, SceneKit kit, Frame panel, string message)
    {
        var root = Overlay(parent, "Last Day Warning", panel);
        var face = root.Find("Panel")!;
        var width = panel.Width - 80f;
        kit.Label(face, "Title", new Frame(0f, 24f, width, 44f), Title, "Last one!");
        kit.Label(face, "Text", new Frame(24f, 80f, width - 48f, 130f), Body, message);
        var accept = kit.Button(face, "Accept", new Frame(width / 2f + 10f, 250f, 150f, 58f), ButtonStyle.Primary, "Open it");
        var decline = kit.Button(face, "Decline", new Frame(width / 2f - 160f, 250f, 150f, 58f), ButtonStyle.Secondary, "Not yet");
        return (root, accept, decline);
    }

    /// <summary>The launch button on the card page: hidden until the promotion's state says it runs.</summary>
    public static OpenCalendarButton LaunchButton(GameObject cardsPage, SceneKit kit, string name, string caption, Frame frame, promotype type, Text notEnoughText)
    {
        var button = kit.Button(cardsPage, name, frame, ButtonStyle.Primary with { TextSize = 17f }, caption);
        var face = (Image)button.targetGraphic!;
        var more = SceneKit.Shape(button.gameObject, "Play More Cards", new Frame(-8f, frame.Height + 4f, frame.Width + 16f, 26f), ScenePalette.Plate, 12f).gameObject;
        var moreText = kit.Label(more, "Text", Small with { Size = 13f });
        var notice = SceneKit.Disc(button.gameObject, "Notification", new Vector2(frame.Width - 10f, 10f), 12f, ScenePalette.Coral).gameObject;
        var launch = button.gameObject.AddComponent<OpenCalendarButton>(b =>
        {
            b.OpenButton = face;
            b.PlayMoreCardsContainer = more;
            b.PlayMoreCardsText = moreText;
            b.NotificationIcon = notice;
            b.NotEnoughCardsPopupText = notEnoughText;
            b.PromoType = type;
            b.enabledTint = ScenePalette.Gold;
            b.disabledTint = ScenePalette.PanelEdge;
        });
        button.gameObject.SetActive(false);
        return launch;
    }

    /// <summary>The one owner of the day's card count, shared by both promotions.</summary>
    public static void EnsureDayCounter(GameObject services)
    {
        if (services.GetComponent<CardsPlayedToday>() is null)
            services.AddComponent<CardsPlayedToday>();
    }
}
