using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>
/// The balances on the main screen: the token count and the money amount, each with its icon, and the
/// player's currency icon on the money. The counters follow the shared balance variables.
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
        SceneKit.Picture(tokens, "Token Icon", new Frame(4f, 4f, height - 8f, height - 8f), "token");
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
        SceneKit.Picture(money, "Money Icon", new Frame(4f, 4f, height - 8f, height - 8f), "money");
        var badge = height * 0.5f;
        var currency = SceneKit.Picture(money, "Currency Icon", new Frame(height - badge, height - badge - 2f, badge, badge));
        currency.gameObject.AddComponent<setCurrencySprite>();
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

    private static Text Amount(GameObject chip, SceneKit kit, float height, float width) =>
        kit.Label(chip, "Amount", new Frame(height + 2f, 0f, width - height - 14f, height), new TextStyle
        {
            Size = height * 0.42f,
            Bold = true,
            Align = HorizontalAlignment.Right,
            Wrap = false,
            AutoSize = new FontRange(12f, height * 0.42f),
        });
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
