using Quillory.Engine.Audio;
using Quillory.Engine.Net;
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

    /// <summary>The sound output; silent when not given. The host owns it and closes it after the world.</summary>
    public IAudioDevice? Audio { get; init; }

    /// <summary>The client web requests go through; the host owns it. The world makes (and disposes) its own when not given.</summary>
    public HttpClient? Http { get; init; }

    /// <summary>The network reachability; the machine's interfaces (owned and disposed by the world) when not given.</summary>
    public IReachability? Reachability { get; init; }
}
