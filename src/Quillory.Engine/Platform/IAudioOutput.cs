namespace Quillory.Engine.Platform;

/// <summary>What the platform can do to all sound at once, over whatever the game set on its voices.</summary>
public interface IAudioOutput
{
    /// <summary>Holds every playing voice where it is; clearing it carries on from there.</summary>
    bool Paused { get; set; }

    /// <summary>Silences the output without stopping or changing any voice.</summary>
    bool Muted { get; set; }
}
