using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Audio;
using Quillory.Engine.Rendering;
using Quillory.Engine.Tweening;
using Quillory.Engine.UI;

/// <summary>What the card page's deck list is built into and handed to.</summary>
public sealed class CardPageOptions
{
    /// <summary>The cards page: a screen whose visuals sit in "Content/Panel".</summary>
    public required GameObject CardsPage { get; init; }

    public required SceneKit Kit { get; init; }

    /// <summary>The manager that lays the deck out into the list.</summary>
    public required CardsManager Manager { get; init; }

    /// <summary>The screen machine the page belongs to.</summary>
    public StateMachine? Screens { get; init; }

    /// <summary>The scratch screen: while it shows, a new layout does not switch to the card page.</summary>
    public GameObject? ScratchScreen { get; init; }
}

/// <summary>
/// Builds the card page's deck list: a clipped scroll view under the page title, the list container and the
/// big button, small button and small-button holder templates, and hands them to the cards manager.
/// </summary>
public static class CardPage
{
    public const float ListWidth = 472f;
    public const float ListPadding = 10f;
    public const float ListSpacing = 14f;

    /// <summary>Where the list starts below the page title (room for the countdown between), and its height.</summary>
    public const float ListTop = 150f;

    public const float ListHeight = 552f;

    /// <summary>Width of a big button; a card face is 480 × 300, so its height follows.</summary>
    public const float BigWidth = ListWidth - 2f * ListPadding;

    public const float FaceAspect = 300f / 480f;
    public const float SmallSpacing = 12f;
    public const float SmallWidth = (BigWidth - SmallSpacing) / 2f;

    // Where the face leaves room for the prize label, on the 480 × 300 face.
    private static readonly Frame PlateOnFace = new(34f, 168f, 222f, 82f);

    public static void Build(CardPageOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var page = options.CardsPage;
        var area = page.Find("Content/Panel") ?? page;
        area.Find("Note")?.SetActive(false);

        var viewport = SceneKit.Shape(area, "Deck", new Frame(10f, ListTop, ListWidth, ListHeight), ScenePalette.Clear, raycast: true).gameObject;
        viewport.AddComponent<RectMask>();
        var scroll = viewport.AddComponent<ScrollRect>(s =>
        {
            s.vertical = true;
            s.horizontal = false;
            s.movementType = MovementType.Elastic;
        });

        var templates = new GameObject("Card Templates", page);
        templates.AddComponent<RectTransform>().Stretch();
        templates.SetActive(false);

        var manager = options.Manager;
        manager.Viewport = (RectTransform)viewport.transform;
        manager.ScrollRect = scroll;
        manager._containerTemplate = Container(viewport);
        manager._bigButtonTemplate = CardButton(templates, options.Kit, "Big Card", BigWidth, isBig: true);
        manager._smallButtonTemplate = CardButton(templates, options.Kit, "Small Card", SmallWidth, isBig: false);
        manager._holderTemplate = Holder(templates);
        manager._cardPickingState = page.GetComponent<State>();
        manager._stateMachine = options.Screens;
        manager._scratchScreen = options.ScratchScreen;
        manager._cardAnimationCurve = AnimationCurve.FromPoints(CurveInterpolation.Smooth, Vector2.Zero, new Vector2(0.7f, 1.12f), Vector2.One);
    }

    /// <summary>The list container: a column of buttons and holders, as tall as its content.</summary>
    private static GameObject Container(GameObject viewport)
    {
        var container = new GameObject("Cards", viewport);
        var rect = container.AddComponent<RectTransform>();
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = new Vector2(1f, 0f);
        rect.pivot = Vector2.Zero;
        rect.sizeDelta = Vector2.Zero;
        rect.anchoredPosition = Vector2.Zero;
        container.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.padding = RectOffset.All(ListPadding);
            g.spacing = ListSpacing;
            g.childControlWidth = true;
            g.childControlHeight = true;
            g.childForceExpandHeight = false;
        });
        container.AddComponent<ContentSizeFitter>(f => f.verticalFit = FitMode.PreferredSize);
        container.SetActive(false);
        return container;
    }

    /// <summary>Two small buttons a row, as many rows as it holds.</summary>
    private static GameObject Holder(GameObject templates)
    {
        var holder = new GameObject(CardsManager.SmallButtonHolderName, templates);
        holder.AddComponent<RectTransform>();
        holder.AddComponent<GridLayoutGroup>(g =>
        {
            g.cellSize = new Vector2(SmallWidth, SmallWidth * FaceAspect);
            g.spacing = new Vector2(SmallSpacing, SmallSpacing);
            g.constraint = GridConstraint.FixedColumnCount;
            g.constraintCount = 2;
        });
        holder.SetActive(false);
        return holder;
    }

    /// <summary>A card face with a drop shadow and, on the face's plate, one label holder per prize kind.</summary>
    private static GameObject CardButton(GameObject templates, SceneKit kit, string name, float width, bool isBig)
    {
        var height = width * FaceAspect;
        var scale = width / 480f;
        var button = SceneKit.Box(templates, name, Frame.Sized(width, height)).gameObject;
        button.AddComponent<LayoutElement>(e => e.preferredHeight = height);
        SceneKit.Shape(button, "Shadow", new Frame(0f, 6f * scale + 2f, width, height), ScenePalette.CardShadow, 26f * scale);
        var face = SceneKit.Shape(button, "Face", Frame.Sized(width, height), ScenePalette.Sprite, 26f * scale, raycast: true);

        var plate = new Frame(PlateOnFace.X * scale, PlateOnFace.Y * scale, PlateOnFace.Width * scale, PlateOnFace.Height * scale);
        var textSize = isBig ? 40f : 20f;
        var money = LabelHolder(button, "Money", plate);
        var symbolWidth = plate.Width * 0.3f;
        var symbol = kit.Label(money, "Symbol", Frame.Sized(symbolWidth, plate.Height),
            new TextStyle { Size = textSize, Colour = ScenePalette.Gold, Bold = true, Align = HorizontalAlignment.Right });
        var moneyText = PrizeText(kit, money, "Amount", new Frame(symbolWidth, 0f, plate.Width - symbolWidth, plate.Height), textSize, HorizontalAlignment.Left);

        var tokens = LabelHolder(button, "Tokens", plate);
        SceneKit.Picture(tokens, "Token", new Frame(plate.Height * 0.18f, plate.Height * 0.18f, plate.Height * 0.64f, plate.Height * 0.64f), "token");
        var tokenText = PrizeText(kit, tokens, "Amount", new Frame(plate.Height, 0f, plate.Width - plate.Height * 1.15f, plate.Height), textSize, HorizontalAlignment.Center);

        var prize = LabelHolder(button, "Prize", plate);
        var prizeText = PrizeText(kit, prize, "Name", new Frame(plate.Height * 0.2f, 0f, plate.Width - plate.Height * 0.4f, plate.Height), textSize * 0.7f, HorizontalAlignment.Center);

        var clickable = button.AddComponent<Button>(b =>
        {
            b.targetGraphic = face;
            b.colors = new ColorBlock(Color.White, new Color(0.85f, 0.85f, 0.9f), new Color(0.55f, 0.55f, 0.6f));
        });
        var audio = button.AddComponent<AudioSource>();
        button.AddComponent<CardUI>(ui =>
        {
            ui.mainImage = face;
            ui._moneyWinText = moneyText;
            ui._tokenWinText = tokenText;
            ui._prizewinText = prizeText;
            ui._moneyIconText = symbol;
            ui.btn = clickable;
            ui._audio = audio;
        });
        // Springy like every other button, with its click; the face under the pointer counts as the button.
        BouncyBtn.On(clickable, includeChildren: true);
        button.SetActive(false);
        return button;
    }

    private static GameObject LabelHolder(GameObject button, string name, Frame plate)
    {
        var holder = SceneKit.Shape(button, name, plate, ScenePalette.Plate, plate.Height / 2f).gameObject;
        holder.SetActive(false);
        return holder;
    }

    private static Text PrizeText(SceneKit kit, GameObject holder, string name, Frame frame, float size, HorizontalAlignment align) =>
        kit.Label(holder, name, frame, new TextStyle { Size = size, Bold = true, Align = align, Wrap = false, AutoSize = new FontRange(size * 0.4f, size) });
}
