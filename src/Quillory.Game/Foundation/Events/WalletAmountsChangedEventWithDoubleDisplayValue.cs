namespace EventCallbacks;

/// <summary>New wallet totals to apply with the doubled change notification.</summary>
public sealed class WalletAmountsChangedEventWithDoubleDisplayValue(int tokens, float money)
    : Event<WalletAmountsChangedEventWithDoubleDisplayValue>
{
    public int tokens = tokens;
    public float money = money;
}
