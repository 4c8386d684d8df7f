/*
 * Exercises the static development log: the lines it writes to its file, the setting aside of a
 * large file, and the sinks that hear each line. The log is shared by the whole process, so the
 * class joins the ProcessLogFile collection, whose members xUnit does not run in parallel with one
 * another. Tests that read the file close it first, and Dispose closes it again before deleting
 * the test's own folder.
 */
using System.Text.RegularExpressions;

namespace Quillory.Game.Tests.Foundation;

[Collection(ProcessLogFile.Name)]
public sealed partial class DebugDevTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quillory-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The file must be closed before its folder goes, as an open file can block deletion on
        // Windows.
        DebugDev.CloseLogFile();
        // Sink-only tests never create the folder, and deleting a missing one would throw.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    private string LogPath => Path.Combine(_folder, DebugDev.LogFileName);

    /// <summary>
    /// INFO is padded to the width of ERROR, so an info line shows two spaces before its text and
    /// an error line one.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z (INFO |ERROR) ")]
    private static partial Regex LinePrefix();

    [Fact]
    public void Lines_go_to_the_log_file_in_the_data_folder_with_a_timestamp_and_level()
    {
        DebugDev.UseLogFile(_folder);

        DebugDev.Log("!aws - started");
        DebugDev.LogError(42);
        DebugDev.Log(null);
        DebugDev.Log("first\nsecond");
        DebugDev.CloseLogFile();

        var lines = File.ReadAllLines(LogPath);
        // Four calls give five lines: the break in "first\nsecond" starts a continuation line with
        // four spaces instead of a prefix, which is why the prefix check stops at lines[..4].
        Assert.Equal(5, lines.Length);
        Assert.All(lines[..4], line => Assert.Matches(LinePrefix(), line));
        Assert.EndsWith(" INFO  !aws - started", lines[0], StringComparison.Ordinal);
        Assert.EndsWith(" ERROR 42", lines[1], StringComparison.Ordinal);
        Assert.EndsWith(" INFO  Null", lines[2], StringComparison.Ordinal);
        Assert.EndsWith(" INFO  first", lines[3], StringComparison.Ordinal);
        Assert.Equal("    second", lines[4]);
    }

    [Fact]
    public void Reopening_appends_and_an_oversized_log_is_set_aside_first()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(LogPath, "old\n");
        DebugDev.UseLogFile(_folder);
        DebugDev.Log("appended");
        DebugDev.CloseLogFile();
        Assert.StartsWith("old\n", File.ReadAllText(LogPath), StringComparison.Ordinal);

        // One byte per 'x' makes the file a single byte too long, and the ".1" file must later
        // have exactly that length.
        File.WriteAllText(LogPath, new string('x', (int)DebugDev.RotateBytes + 1));
        DebugDev.UseLogFile(_folder);
        DebugDev.Log("fresh");
        DebugDev.CloseLogFile();

        Assert.EndsWith(" INFO  fresh", Assert.Single(File.ReadAllLines(LogPath)), StringComparison.Ordinal);
        Assert.Equal(DebugDev.RotateBytes + 1, new FileInfo(LogPath + ".1").Length);
    }

    [Fact]
    public void Sinks_hear_every_line_until_removed_and_a_throwing_one_harms_nothing()
    {
        var heard = new List<(LogLevel, string)>();
        using var failing = DebugDev.AddSink((_, _) => throw new InvalidOperationException());
        var sink = DebugDev.AddSink((level, text) => heard.Add((level, text)));

        DebugDev.Log("a");
        DebugDev.LogError("b");
        sink.Dispose();
        DebugDev.Log("c");

        Assert.Equal([(LogLevel.Info, "a"), (LogLevel.Error, "b")], heard);
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_leaves_logging_working()
    {
        Directory.CreateDirectory(_folder);
        var blocker = Path.Combine(_folder, "file");
        File.WriteAllText(blocker, "");
        var heard = new List<string>();
        using var sink = DebugDev.AddSink((_, text) => heard.Add(text));

        // A plain file stands where the folder should be, so no log file can be created beneath
        // it.
        DebugDev.UseLogFile(blocker);
        DebugDev.Log("still here");

        Assert.Equal(["still here"], heard);
    }
}
