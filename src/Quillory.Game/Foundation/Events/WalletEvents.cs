namespace EventCallbacks;

/// <summary>The server answered with new wallet totals; shown balances change with the normal notification.</summary>
public sealed class WalletAmountsChangedEvent(int tokens, float money) : Event<WalletAmountsChangedEvent>
{
    public int tokens = tokens;
    public float money = money;
}

/// <summary>New wallet totals to apply without the change notification.</summary>
public sealed class WalletAmountsChangedWithoutDelegateEvent(int tokens, float money)
    : Event<WalletAmountsChangedWithoutDelegateEvent>
{
    public int tokens = tokens;
    public float money = money;
}

/// <summary>New wallet totals to apply with the doubled change notification.</summary>
public sealed class WalletAmountsChangedEventWithDoubleDisplayValue(int tokens, float money)
    : Event<WalletAmountsChangedEventWithDoubleDisplayValue>
{
    public int tokens = tokens;
    public float money = money;
}
