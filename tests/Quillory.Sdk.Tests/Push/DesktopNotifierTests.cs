/*
 * Checks DesktopNotifier against a folder without notify-send and against one where a recording
 * script takes that name. The folder goes to the notifier's constructor and, since xUnit builds a
 * new instance for each case, is fresh each time and deleted by Dispose.
 */
using Quillory.Sdk.Push;

namespace Quillory.Sdk.Tests.Push;

public sealed class DesktopNotifierTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("quillory-notify-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Without_notify_send_on_the_path_nothing_is_shown_and_nothing_fails()
    {
        var notifier = new DesktopNotifier(_folder);

        Assert.False(notifier.Available);
        Assert.False(notifier.Show("Quillory", "Your cards are in."));
    }

    [Theory]
    [InlineData("Quillory", "Your evening cards are in.")]
    [InlineData("$(touch pwned)", "; touch pwned2 && echo `id`")]
    [InlineData("--icon=/etc/passwd", "-u critical")]
    public void Title_and_body_reach_notify_send_as_two_plain_arguments_never_as_shell_words_or_options(string title, string body)
    {
        // notify-send is a desktop Linux program; the stand-in is a shell script.
        if (OperatingSystem.IsWindows())
            return;
        var record = Path.Combine(_folder, "args");
        // A stand-in that writes each argument it was given on a line of its own.
        var script = Path.Combine(_folder, DesktopNotifier.Program);
        // Quoting "$@" keeps an argument with spaces whole, so "-u critical" is recorded as one
        // line, not two.
        File.WriteAllText(script, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\"; done > '{record}'\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        var notifier = new DesktopNotifier(_folder);
        Assert.True(notifier.Show(title, body));
        // The shell creates the record before the loop has filled it, so existence alone is not
        // enough; four lines mean the script has written everything.
        SpinWait.SpinUntil(() => File.Exists(record) && File.ReadAllLines(record).Length == 4, TimeSpan.FromSeconds(10));

        // The "--" ends the options, which keeps a title such as "--icon=/etc/passwd" plain text.
        Assert.Equal(["--app-name=Quillory", "--", title, body], File.ReadAllLines(record));
        Assert.False(File.Exists(Path.Combine(_folder, "pwned")));
        Assert.False(File.Exists("pwned2"));
    }
}
