/*
 * Checks which links are turned into a process start and which are refused. StartInfoFor is
 * examined without launching anything: accepted links yield a start description, refused ones
 * yield null, and OpenUrl then reports false.
 */
using Quillory.Engine.Raylib.Platform;

namespace Quillory.Engine.Raylib.Tests.Platform;

public sealed class SystemUrlOpenerTests
{
    /// <summary>
    /// The whole link must be a single entry in the argument list. Spaces become %20, while quotes,
    /// semicolons and $( ) pass through unchanged, since no shell reads them.
    /// </summary>
    [Theory]
    [InlineData("https://quillory.example/help", "https://quillory.example/help")]
    [InlineData("http://127.0.0.1:5080/terms?lang=en", "http://127.0.0.1:5080/terms?lang=en")]
    [InlineData("mailto:support@quillory.example", "mailto:support@quillory.example")]
    [InlineData("https://x.example/a'; rm -rf ~; echo '", "https://x.example/a';%20rm%20-rf%20~;%20echo%20'")]
    [InlineData("https://x.example/$(reboot)", "https://x.example/$(reboot)")]
    public void Links_go_to_the_opener_as_one_argument_with_no_shell(string url, string argument)
    {
        var start = SystemUrlOpener.StartInfoFor(url);

        Assert.NotNull(start);
        Assert.False(start.UseShellExecute);
        Assert.Equal("xdg-open", start.FileName);
        Assert.Equal([argument], start.ArgumentList);
    }

    /// <summary>
    /// Only the http, https and mailto links above are accepted; empty text, bare hosts, paths,
    /// other schemes and option-like text must give null.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("quillory.example")]
    [InlineData("/etc/passwd")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://quillory.example/x")]
    [InlineData("-h")]
    public void Anything_but_web_and_mail_links_is_refused(string url)
    {
        Assert.Null(SystemUrlOpener.StartInfoFor(url));
        Assert.False(new SystemUrlOpener().OpenUrl(url));
    }
}
