/*
 * Writes one reward tier's item count, reward or both into a text whenever the component is
 * enabled; later changes to the tiers show only after it is enabled again.
 */
using System.Globalization;
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>Labels reward tier <see cref="_tierNumber"/> of the configuration: its item count, its reward, or both.</summary>
public class SetTextByChestReward : Component
{
    /// <summary>
    /// Counts from 0; an index outside the list leaves the text unchanged.
    /// </summary>
    public int _tierNumber;
    public bool _displayRequiredNumber;
    public string _requiredNumberFormatString = "{0}";
    public bool _displayReward;
    public bool _shortenedReward;
    public Text? _text;

    /// <summary>The tiers; the bingo chests' configuration unless the scene gives its own.</summary>
    public Func<List<RewardCategories>?> tiers = static () => BingoChestController.PromoInfo?.rewards;

    protected override void OnEnable()
    {
        if (_text is null || tiers() is not { } rewards || _tierNumber < 0 || _tierNumber >= rewards.Count)
            return;
        var tier = rewards[_tierNumber];
        var reward = FormatReward(tier.winAmount, _shortenedReward);
        // Here {0} is the item count and {1} the reward. A format using {1} needs both flags,
        // since the count-only branch passes one argument and string.Format would throw.
        if (_displayRequiredNumber && _displayReward)
            _text.text = string.Format(CultureInfo.InvariantCulture, _requiredNumberFormatString, tier.num, reward);
        else if (_displayRequiredNumber)
            _text.text = string.Format(CultureInfo.InvariantCulture, _requiredNumberFormatString, tier.num);
        else if (_displayReward)
            _text.text = reward;
    }

    /// <summary>
    /// Shortened, 1000 stays "1,000", 1500 gives "1.5k" and 2500000 gives "2.5m"; decimals aren't
    /// rounded.
    /// </summary>
    public static string FormatReward(int amount, bool shortened) =>
        !shortened || amount <= 1000 ? amount.ToString("#,##0", CultureInfo.InvariantCulture)
        : amount < 1_000_000 ? (amount * 0.001).ToString(CultureInfo.InvariantCulture) + "k"
        : (amount * 0.000001).ToString(CultureInfo.InvariantCulture) + "m";
}
