/*
 * Checks the order in which the data folder is chosen: an explicit path, then the environment
 * variable, then a platform default. The environment is passed in as a lookup function, so these
 * cases need not change real process variables.
 */
using Quillory.Engine.Storage;

namespace Quillory.Engine.Tests.Storage;

public sealed class DataFoldersTests
{
    /// <summary>
    /// Made absolute up front because Resolve returns absolute paths and the tests compare the
    /// strings exactly.
    /// </summary>
    private static readonly string Explicit = Path.GetFullPath(Path.Combine(Path.GetTempPath(), "explicit"));
    private static readonly string FromEnvironment = Path.GetFullPath(Path.Combine(Path.GetTempPath(), "from-env"));

    [Theory]
    [InlineData(true, true, "explicit")]
    [InlineData(true, false, "explicit")]
    [InlineData(false, true, "environment")]
    public void The_explicit_folder_wins_over_the_environment_variable(bool giveExplicit, bool giveEnvironment, string expected)
    {
        var folder = DataFolders.Resolve(
            giveExplicit ? Explicit : null,
            name => giveEnvironment && name == DataFolders.EnvironmentVariable ? FromEnvironment : null);

        Assert.Equal(expected == "explicit" ? Explicit : FromEnvironment, folder);
    }

    [Fact]
    public void Blank_choices_are_skipped_and_relative_ones_made_absolute()
    {
        // The two spaces count as no choice, so the lookup's relative path is used and resolved
        // against the current directory.
        var folder = DataFolders.Resolve("  ", _ => "relative/data");

        Assert.Equal(Path.GetFullPath("relative/data"), folder);
    }

    [Fact]
    public void The_default_on_linux_is_under_the_users_local_share()
    {
        // The expected path holds only where XDG_DATA_HOME is unset or empty, so the test returns
        // early otherwise, as it does on other systems.
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 })
            return;

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        Assert.Equal(Path.Combine(home, ".local", "share", "quillory"), DataFolders.Resolve(null, _ => null));
    }
}
