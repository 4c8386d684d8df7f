/// <summary>Request of the money-win sequence: the player.</summary>
public struct WinSequenceRequest
{
    public string FBid;
}

/// <summary>The player's money-win sequence: the wins of one cycle of <see cref="lastCardNumber"/> cards.</summary>
public sealed class WinCollection
{
    /// <summary>Length of one cycle, in cards.</summary>
    public int lastCardNumber;

    public List<Win> Wins = [];
}

/// <summary>A money prize on one card of the cycle.</summary>
public struct Win
{
    /// <summary>Card number within the cycle, counted from 1.</summary>
    public int cardNumber;

    /// <summary>Money won on that card, in the player's currency.</summary>
    public float amount;
}
