namespace Quillory.Engine.Hosting;

/// <summary>One recorded log line.</summary>
public sealed record EngineLogEntry(EngineLogLevel Level, string Message, Exception? Exception);
