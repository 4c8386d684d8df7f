using Orlix;
using Quillory.Engine.Hosting;

namespace Quillory.Game.Tests.Support;

/// <summary>The development log's lines, heard through the engine's log capture while it is alive.</summary>
internal static class DevLog
{
    public static LogCapture Capture() =>
        LogCapture.Hear(add => DebugDev.AddSink((level, message) => add(level == LogLevel.Error, message)));
}
