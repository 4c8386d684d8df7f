/// <summary>How big a win's celebration is: the popup's title, the burst, the jingle.</summary>
public enum CelebrationTier
{
    /// <summary>A token win below the jackpot line.</summary>
    Small,

    /// <summary>Any money win.</summary>
    Money,

    /// <summary>A token win of <see cref="WinCelebration.JackpotTokens"/> or more, or a real-world prize.</summary>
    Jackpot,
}
