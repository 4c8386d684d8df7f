/// <summary>
/// The two shared balance variables. The server owns both values, so neither is stored on the device; a
/// reloaded scene finds the same variables in the registry.
/// </summary>
public sealed record WalletVariables(IntVar Tokens, FloatVars Money)
{
    public const string TokensName = "Tokens";

    public const string MoneyName = "Money";

    /// <summary>The balance variables of the registry, added on first use.</summary>
    public static WalletVariables In(GameVariables variables)
    {
        ArgumentNullException.ThrowIfNull(variables);
        var tokens = variables.TryGet<IntVar>(TokensName, out var t) ? t : variables.Add(new IntVar(TokensName) { syncToCloud = true });
        var money = variables.TryGet<FloatVars>(MoneyName, out var m) ? m : variables.Add(new FloatVars(MoneyName) { syncToCloud = true });
        return new WalletVariables(tokens, money);
    }
}
