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
    /// Adds the bar under <paramref name="parent"/> in the rectangle given from the parent's top-left corner;
    /// the two counters share it equally.
    /// </summary>
    public static GameObject Build(GameObject parent, SceneKit kit, WalletVariables balances, float x, float y, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(balances);
        var bar = SceneKit.Box(parent, ObjectName, x, y, width, height).gameObject;
        const float gap = 8f;
        var chip = (width - gap) / 2f;

        var tokens = Chip(bar, "Tokens", 0f, chip, height);
        Icon(tokens, "Token Icon", "token", 4f, 4f, height - 8f);
        var tokenText = Amount(tokens, kit, height, chip);
        tokenText.gameObject.AddComponent<TextCounter>(c =>
        {
            c._intToWatch = balances.Tokens;
            c._updateOnChange = true;
            c._text = tokenText;
        });

        var money = Chip(bar, "Money", chip + gap, chip, height);
        Icon(money, "Money Icon", "money", 4f, 4f, height - 8f);
        var badge = height * 0.5f;
        var currency = SceneKit.Shape(money, "Currency Icon", height - badge, height - badge - 2f, badge, badge, Color.White);
        currency.preserveAspect = true;
        currency.gameObject.AddComponent<setCurrencySprite>();
        var moneyText = Amount(money, kit, height, chip);
        moneyText.gameObject.AddComponent<DisplayFloat>(d =>
        {
            d._targetValue = balances.Money;
            d._moneyValue = true;
            d._text = moneyText;
        });
        bar.AddComponent<WalletBarLabels>(l => l.labels = [tokenText.GetComponent<TextCounter>()!.UpdateText, moneyText.GetComponent<DisplayFloat>()!.UpdateText]);
        return bar;
    }

    private static GameObject Chip(GameObject bar, string name, float x, float width, float height) =>
        SceneKit.Shape(bar, name, x, 0f, width, height, ScenePalette.Track, height / 2f).gameObject;

    private static void Icon(GameObject chip, string name, string sprite, float x, float y, float size)
    {
        var image = SceneKit.Shape(chip, name, x, y, size, size, Color.White);
        image.preserveAspect = true;
        image.gameObject.AddComponent<SetImageFromBundles>(s => s._bundleSpriteName = sprite);
    }

    private static Text Amount(GameObject chip, SceneKit kit, float height, float width)
    {
        var text = kit.Label(chip, "Amount", "", height + 2f, 0f, width - height - 14f, height, height * 0.42f, ScenePalette.Ink, isBold: true,
            align: HorizontalAlignment.Right);
        text.wordWrap = false;
        text.enableAutoSizing = true;
        text.fontSizeMin = 12f;
        text.fontSizeMax = height * 0.42f;
        return text;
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
