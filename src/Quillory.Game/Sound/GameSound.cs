/// <summary>The game's short effects, by what they mark.</summary>
public enum GameSound
{
    /// <summary>The main cover coming off.</summary>
    Reveal,

    /// <summary>A popup sweeping in.</summary>
    Whoosh,

    /// <summary>A reward coin reaching the wallet.</summary>
    Coin,

    WinSmall,
    WinMoney,
    Jackpot,

    /// <summary>A card button popping into the list.</summary>
    Pop,
}
