using Quillory.Engine.Platform;
using Quillory.Engine.Rendering;

namespace Quillory.Engine.Hosting;

/// <summary>What a host hands the engine when it creates a world.</summary>
public sealed record EngineOptions
{
    /// <summary>Textures, render targets and the UI font.</summary>
    public required IGraphicsResources Graphics { get; init; }

    public ApplicationFacts Application { get; init; } = new();

    /// <summary>The clock the host owns; a fresh one when not given.</summary>
    public FrameClock? Clock { get; init; }

    public DeviceFacts Device { get; init; } = new();

    public IUrlOpener UrlOpener { get; init; } = new RecordingUrlOpener();

    public IClipboard Clipboard { get; init; } = new MemoryClipboard();

    public IScreenCapture ScreenCapture { get; init; } = new RecordingScreenCapture();

    public IEngineLog Log { get; init; } = new ConsoleEngineLog();
}
