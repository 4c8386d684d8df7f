/*
 * Each method writes its prefixed message straight to standard error and stores nothing; an
 * exception given to Error follows its message on a new line.
 */
namespace Quillory.Engine.Hosting;

/// <summary>Writes engine log lines to standard error.</summary>
public sealed class ConsoleEngineLog : IEngineLog
{
    public void Info(string message) => Console.Error.WriteLine($"[engine] {message}");

    public void Warning(string message) => Console.Error.WriteLine($"[engine] warning: {message}");

    public void Error(string message, Exception? exception = null) =>
        Console.Error.WriteLine(exception is null ? $"[engine] error: {message}" : $"[engine] error: {message}\n{exception}");
}
