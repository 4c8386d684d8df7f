/// <summary>The remote configuration file of one app version; the JSON member names are the field names.</summary>
public class Config
{
    /// <summary>"1" when this app version must be updated; anything else means no.</summary>
    public string mustUpdate = "";

    /// <summary>"1" when this app version may be played; anything else means not live.</summary>
    public string isLive = "";

    /// <summary>Version label every cloud call carries; empty means none.</summary>
    public string awsQualifier = "";

    public List<AdIDContainer> rewardedAdIds = [];

    /// <summary>Cards a guest plays between two login prompts.</summary>
    public int playsBetweenLoginPrompts;

    /// <summary>Cards a guest plays before the first login prompt.</summary>
    public int scratchToShowLoginAfter;

    public List<PromoContainer> promos = [];

    /// <summary>Carried by the file; the client does not use it.</summary>
    public Card_new? onBoardingCard;
}

/// <summary>Rewarded-ad unit ids for one use; an empty id keeps the current one.</summary>
public class AdIDContainer
{
    /// <summary>"general" or "doubler"; other values are ignored.</summary>
    public string adIdentifier = "";

    public string adIDAndroid = "";

    public string adIDiOS = "";
}
