/*
 * Extension methods on ILogger whose bodies the logging source generator writes from each
 * LoggerMessage attribute, which is why the class and its methods are partial. The generator
 * matches placeholders to parameters by name, ignoring case, so a parameter and its placeholder
 * have to be renamed together.
 */
namespace Quillory.Server;

/// <summary>The server's log lines, made once by the logging generator rather than parsed on every call.</summary>
internal static partial class ServerLog
{
    [LoggerMessage(Level = LogLevel.Error, Message = "{File} is not used: {Problem}")]
    public static partial void FileNotUsed(this ILogger logger, string file, string problem);

    [LoggerMessage(Level = LogLevel.Error, Message = "operator file {File} could not be read, keeping the previous content: {Reason}")]
    public static partial void OperatorFileUnread(this ILogger logger, string file, string reason);

    [LoggerMessage(Level = LogLevel.Error, Message = "configuration file {File} could not be read: {Reason}")]
    public static partial void ConfigurationFileUnread(this ILogger logger, string file, string reason);

    /// <summary>
    /// The exception has no placeholder: the generator hands it to the logger as the entry's
    /// exception, so the log provider decides how its type and stack trace are shown.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Error, Message = "request to {Path} failed")]
    public static partial void RequestFailed(this ILogger logger, Exception error, string? path);

    [LoggerMessage(Level = LogLevel.Warning, Message = "{Mode} checkpoint failed: {Reason}")]
    public static partial void CheckpointFailed(this ILogger logger, string mode, string reason);

    [LoggerMessage(Level = LogLevel.Warning, Message = "write batch gave up after {Attempts} attempts: {Reason}")]
    public static partial void WriteBatchGaveUp(this ILogger logger, int attempts, string reason);

    [LoggerMessage(Level = LogLevel.Error, Message = "write batch failed")]
    public static partial void WriteBatchFailed(this ILogger logger, Exception error);
}
