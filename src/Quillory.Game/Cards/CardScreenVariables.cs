/// <summary>
/// The card screen's two stored variables: the next deck refresh as invariant round-trip text (shared by the
/// card screen and the countdown) and the number of app opens. A reloaded scene finds the same ones.
/// </summary>
public sealed record CardScreenVariables(StringVar NextRefreshTime, IntVar AppOpenCount)
{
    public const string NextRefreshTimeName = "nextRefreshTime";

    public const string AppOpenCountName = "appOpenCount";

    /// <summary>The card screen's variables of the registry, added on first use.</summary>
    public static CardScreenVariables In(GameVariables variables)
    {
        ArgumentNullException.ThrowIfNull(variables);
        var next = variables.TryGet<StringVar>(NextRefreshTimeName, out var n) ? n : variables.Add(new StringVar(NextRefreshTimeName) { saveToPlayerPrefs = true });
        var opens = variables.TryGet<IntVar>(AppOpenCountName, out var o) ? o : variables.Add(new IntVar(AppOpenCountName) { saveToPlayerPrefs = true });
        return new CardScreenVariables(next, opens);
    }
}
