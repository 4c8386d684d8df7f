/// <summary>The switches of one promotion ("advent" or "bingochests").</summary>
public class PromoContainer
{
    public string promoName = "";

    /// <summary>Version label for this promotion's cloud calls.</summary>
    public string PromoQualifier = "";

    public bool isEnabled;

    /// <summary>Bingo chests: use the second version of the promotion state.</summary>
    public bool shouldBeOnV2;

    /// <summary>Cards to play per day before the day's reward can be claimed.</summary>
    public int requiredToPlay;

    public List<RewardCategories> rewards = [];
}

public class RewardCategories
{
    public int num;

    public int winAmount;
}
