namespace Quillory.Engine.Hosting;

/// <summary>Where the engine reports what went wrong in game code without stopping the frame loop.</summary>
public interface IEngineLog
{
    void Info(string message);

    void Warning(string message);

    void Error(string message, Exception? exception = null);
}
