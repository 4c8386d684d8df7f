using Quillory.Engine.Rendering;

/// <summary>What the main scene needs from outside: fonts, the web API and the time limit.</summary>
public sealed record MainSceneOptions
{
    public IFont? Regular { get; init; }

    public IFont? Bold { get; init; }

    /// <summary>Base address of the game's web API (the country lookup).</summary>
    public string WebApiAddress { get; init; } = "";

    /// <summary>Scaled seconds the server phase of start-up may take before the failure view shows.</summary>
    public float TimeoutSeconds { get; init; } = 20f;
}
