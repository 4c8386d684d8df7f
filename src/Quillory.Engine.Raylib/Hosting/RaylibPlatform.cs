using Quillory.Engine.Platform;
using Quillory.Engine.Raylib.Rendering;

namespace Quillory.Engine.Raylib.Hosting;

/// <summary>What the open window offers the frame loop it hosts.</summary>
public sealed record RaylibPlatform(
    RaylibGraphics Graphics,
    IClipboard Clipboard,
    IScreenCapture ScreenCapture,
    IUrlOpener UrlOpener);
