/// <summary>
/// The ad pacing's stored variable: how many ads the player has watched, kept across starts. A reloaded scene
/// finds the same one.
/// </summary>
public sealed record AdVariables(IntVar AdsWatchedCount)
{
    public const string AdsWatchedCountName = "adsWatchedCount";

    /// <summary>The ad variables of the registry, added on first use.</summary>
    public static AdVariables In(GameVariables variables)
    {
        ArgumentNullException.ThrowIfNull(variables);
        var watched = variables.TryGet<IntVar>(AdsWatchedCountName, out var w) ? w : variables.Add(new IntVar(AdsWatchedCountName) { saveToPlayerPrefs = true });
        return new AdVariables(watched);
    }
}
