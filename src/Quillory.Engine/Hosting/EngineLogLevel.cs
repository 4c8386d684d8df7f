/*
 * Tells recorded log lines apart by severity, rising from Info to Error.
 */
namespace Quillory.Engine.Hosting;

public enum EngineLogLevel
{
    Info,
    Warning,
    Error,
}
