namespace Quillory.Server.Tests.Console;

/// <summary>
/// A test in a real browser: Debian's chromium, driven by Playwright (which downloads nothing here). Without chromium
/// the test fails and says so; only QUILLORY_SKIP_BROWSER_TESTS=1 turns that into a skip, for a machine that cannot have it.
/// </summary>
public sealed class BrowserFactAttribute : FactAttribute
{
    public const string SkipVariable = "QUILLORY_SKIP_BROWSER_TESTS";

    public BrowserFactAttribute()
    {
        if (Browsers.ChromiumPath is null && Environment.GetEnvironmentVariable(SkipVariable) == "1")
            Skip = $"chromium is not installed and {SkipVariable}=1";
    }
}

public static class Browsers
{
    /// <summary>QUILLORY_CHROMIUM, else the Debian package's executable; null when there is none.</summary>
    public static string? ChromiumPath =>
        new[] { Environment.GetEnvironmentVariable("QUILLORY_CHROMIUM"), "/usr/bin/chromium", "/usr/bin/chromium-browser" }
            .FirstOrDefault(path => !string.IsNullOrEmpty(path) && File.Exists(path));
}
