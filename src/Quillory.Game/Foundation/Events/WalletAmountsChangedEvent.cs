namespace EventCallbacks;

/// <summary>The server answered with new wallet totals; shown balances change with the normal notification.</summary>
public sealed class WalletAmountsChangedEvent(int tokens, float money) : Event<WalletAmountsChangedEvent>
{
    public int tokens = tokens;
    public float money = money;
}
