namespace EventCallbacks;

/// <summary>New wallet totals to apply without the change notification.</summary>
public sealed class WalletAmountsChangedWithoutDelegateEvent(int tokens, float money)
    : Event<WalletAmountsChangedWithoutDelegateEvent>
{
    public int tokens = tokens;
    public float money = money;
}
