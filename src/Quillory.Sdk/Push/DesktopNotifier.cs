using System.ComponentModel;
using System.Diagnostics;

namespace Quillory.Sdk.Push;

/// <summary>
/// Local notifications on the desktop: through notify-send where it is on the PATH, else none. The program is
/// started with an argument list and no shell, so a title or body can never become a command or an option.
/// </summary>
public sealed class DesktopNotifier
{
    public const string Program = "notify-send";

    private readonly string? _program;

    /// <param name="path">The search path; the process's PATH when null.</param>
    public DesktopNotifier(string? path = null) =>
        _program = Find(path ?? Environment.GetEnvironmentVariable("PATH") ?? "");

    /// <summary>Whether the desktop offers notifications here.</summary>
    public bool Available => _program is not null;

    /// <summary>Shows the notification; false when there is no way to, or it could not be started.</summary>
    public bool Show(string title, string body)
    {
        ArgumentNullException.ThrowIfNull(title);
        ArgumentNullException.ThrowIfNull(body);
        if (_program is null)
            return false;
        var start = new ProcessStartInfo(_program) { UseShellExecute = false, CreateNoWindow = true };
        start.ArgumentList.Add("--app-name=Quillory");
        // Everything after "--" is text, even a line that starts with a dash.
        start.ArgumentList.Add("--");
        start.ArgumentList.Add(title);
        start.ArgumentList.Add(body);
        try
        {
            // Not waited for: the desktop shows it on its own time, and the runtime reaps the finished child.
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Win32Exception)
        {
            return false;
        }
    }

    private static string? Find(string path)
    {
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, Program);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }
}
