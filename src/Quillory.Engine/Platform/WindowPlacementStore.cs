using Quillory.Engine.Storage;

namespace Quillory.Engine.Platform;

/// <summary>
/// Keeps the window's place in the stored settings under "Window.X", "Window.Y", "Window.Width",
/// "Window.Height" and "Window.Fullscreen" (0 or 1). A place is only read back when all four numbers are there.
/// </summary>
public sealed class WindowPlacementStore(IKeyValueStore store)
{
    public const string XKey = "Window.X";
    public const string YKey = "Window.Y";
    public const string WidthKey = "Window.Width";
    public const string HeightKey = "Window.Height";
    public const string FullscreenKey = "Window.Fullscreen";

    /// <summary>The remembered place, or null when none (or only part of one) was stored.</summary>
    public WindowPlacement? Load()
    {
        if (!store.HasKey(XKey) || !store.HasKey(YKey) || !store.HasKey(WidthKey) || !store.HasKey(HeightKey))
            return null;
        return new WindowPlacement(store.GetInt(XKey), store.GetInt(YKey), store.GetInt(WidthKey), store.GetInt(HeightKey), store.GetInt(FullscreenKey) == 1);
    }

    public void Save(WindowPlacement placement)
    {
        store.SetInt(XKey, placement.X);
        store.SetInt(YKey, placement.Y);
        store.SetInt(WidthKey, placement.Width);
        store.SetInt(HeightKey, placement.Height);
        store.SetInt(FullscreenKey, placement.Fullscreen ? 1 : 0);
    }
}
