/// <summary>The two kinds of development log line.</summary>
public enum LogLevel
{
    Info,
    Error,
}
