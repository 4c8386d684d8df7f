using Quillory.Engine;

namespace Quillory.Sdk.Ads;

/// <summary>A banner strip at the bottom (or top) centre of the screen on its background colour.</summary>
public sealed class AdBanner : Component
{
    /// <summary>Above the game's screens, below full-screen ads.</summary>
    public const int SortingOrder = 29000;

    public string UnitId { get; private set; } = "";

    public bool IsLoaded { get; private set; }

    public bool IsShown => gameObject.activeSelf;

    public Color BackgroundColor { get; private set; }
}
