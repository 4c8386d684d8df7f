using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>
/// The balances on the main screen: the token count and the money amount, each with its icon (the money's is
/// the player's currency coin, so a euro player never sees another currency's note). The counters follow the
/// shared balance variables and count up to each new total.
/// </summary>
public static class WalletBar
{
    public const string ObjectName = "Wallet Bar";

    /// <summary>
    /// Adds the bar under <paramref name="parent"/> in <paramref name="frame"/>; the two counters share it equally.
    /// </summary>
    public static GameObject Build(GameObject parent, SceneKit kit, WalletVariables balances, Frame frame)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(balances);
        var bar = SceneKit.Box(parent, ObjectName, frame).gameObject;
        const float gap = 8f;
        var height = frame.Height;
        var chip = (frame.Width - gap) / 2f;

        var tokens = Chip(bar, "Tokens", new Frame(0f, 0f, chip, height));
        var iconSize = IconSize(height);
        SceneKit.Picture(tokens, "Token Icon", new Frame(6f, (height - iconSize) / 2f, iconSize, iconSize), "token");
        var tokenText = Amount(tokens, kit, height, chip);
        tokenText.gameObject.AddComponent<TextCounter>(c =>
        {
            c._intToWatch = balances.Tokens;
            c._updateOnChange = true;
            c._text = tokenText;
        });
        tokenText.gameObject.AddComponent<BalanceCountUp>(c =>
        {
            c.label = tokenText;
            c.read = () => balances.Tokens.Value;
            c.format = v => DisplayFormat.Count((long)Math.Round(v));
        });

        var money = Chip(bar, "Money", new Frame(chip + gap, 0f, chip, height));
        // The player's own currency coin; until one is chosen a plain coin that names none.
        SceneKit.Disc(money, "Neutral Coin", new System.Numerics.Vector2(6f + iconSize / 2f, height / 2f), iconSize / 2f - 2f, ScenePalette.PanelEdge);
        var icon = SceneKit.Picture(money, "Money Icon", new Frame(6f, (height - iconSize) / 2f, iconSize, iconSize));
        icon.preserveAspect = true;
        icon.gameObject.AddComponent<setCurrencySprite>();
        var moneyText = Amount(money, kit, height, chip);
        moneyText.gameObject.AddComponent<DisplayFloat>(d =>
        {
            d._targetValue = balances.Money;
            d._moneyValue = true;
            d._text = moneyText;
        });
        moneyText.gameObject.AddComponent<BalanceCountUp>(c =>
        {
            c.label = moneyText;
            c.read = () => balances.Money.Value;
            c.format = v => DisplayFormat.Money((float)v);
        });
        bar.AddComponent<WalletBarLabels>(l => l.labels = [tokenText.GetComponent<TextCounter>()!.UpdateText, moneyText.GetComponent<DisplayFloat>()!.UpdateText]);
        return bar;
    }

    private static GameObject Chip(GameObject bar, string name, Frame frame) =>
        SceneKit.Shape(bar, name, frame, ScenePalette.Track, frame.Height / 2f).gameObject;

    private static float IconSize(float height) => MathF.Round(height * 0.72f);

    // The digits get all of the chip beside the icon, and never shrink below the smallest size the game
    // draws, so even 1,000,000 reads.
    private static Text Amount(GameObject chip, SceneKit kit, float height, float width)
    {
        var left = 6f + IconSize(height) + 4f;
        return kit.Label(chip, "Amount", new Frame(left, 0f, width - left - 12f, height), new TextStyle
        {
            Size = height * 0.42f,
            Bold = true,
            Align = HorizontalAlignment.Right,
            Wrap = false,
            AutoSize = new FontRange(TypeScale.Smallest, height * 0.42f),
        });
    }
}

/// <summary>Rewrites the bar's labels when the server's wallet arrives, which the counters themselves do not hear.</summary>
public sealed class WalletBarLabels : Component
{
    public List<Action> labels = [];

    private Action? _refresh;

    protected override void Awake()
    {
        _refresh = Refresh;
        WalletController.OnWalletFetched.Add(_refresh);
    }

    protected override void OnDestroy()
    {
        if (_refresh is not null)
            WalletController.OnWalletFetched.Remove(_refresh);
    }

    private void Refresh()
    {
        foreach (var label in labels)
            label();
    }
}
