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

    public IUrlOpener UrlOpener { get; init; } = new RecordingUrlOpener();

    /// <summary>Where text fields paste from and copy to; an in-memory one when not given.</summary>
    public IClipboard Clipboard { get; init; } = new MemoryClipboard();

    public IEngineLog Log { get; init; } = new ConsoleEngineLog();
}
