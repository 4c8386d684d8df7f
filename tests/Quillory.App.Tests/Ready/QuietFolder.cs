namespace Quillory.App.Tests.Ready;

/// <summary>A test's own temporary folder, with the game's log kept off standard error while it lives.</summary>
public sealed class QuietFolder : IDisposable
{
    private readonly bool _wroteToStandardError = DebugDev.WriteToStandardError;

    public QuietFolder(string prefix)
    {
        Path = Directory.CreateTempSubdirectory(prefix).FullName;
        DebugDev.WriteToStandardError = false;
    }

    public string Path { get; }

    public string Sub(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        DebugDev.WriteToStandardError = _wroteToStandardError;
        Directory.Delete(Path, recursive: true);
    }
}
