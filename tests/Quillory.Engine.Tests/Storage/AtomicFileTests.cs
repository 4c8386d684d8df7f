/*
 * Checks that a file is written through a temporary neighbour and renamed into place, so readers
 * find either the old content or the new. The tests cover replacing a file, a rename that fails
 * and owner-only permissions, each inside a TempFolder that Dispose removes.
 */
using Quillory.Engine.Storage;

namespace Quillory.Engine.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Null leaves the suffix unset; the other values fix the temporary name, so the test can plant
    /// a leftover there.
    /// </summary>
    public static TheoryData<string?> Suffixes() => new(null, ".tmp", ".download");

    [Theory]
    [MemberData(nameof(Suffixes))]
    public void A_write_replaces_the_file_whole_and_leaves_no_temporary_file(string? suffix)
    {
        // With a null suffix nothing creates "nested" beforehand, so the write has to make the
        // folder itself.
        var path = Path.Combine(_folder.Path, "nested", "file");
        var options = new AtomicWriteOptions { TempSuffix = suffix };
        if (suffix is not null)
        {
            // A leftover of a write a crash cut short is simply overwritten.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path + suffix, "torn");
        }

        AtomicFile.WriteAllText(path, "first", options);
        AtomicFile.WriteAllText(path, "second", options);

        Assert.Equal("second", File.ReadAllText(path));
        Assert.Equal(["file"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Fact]
    public void A_write_that_cannot_be_renamed_keeps_what_was_there_and_removes_its_temporary_file()
    {
        // A folder in the file's place: the rename over it fails after the bytes were written.
        var path = _folder.File("taken");
        Directory.CreateDirectory(path);

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(path, "new", new AtomicWriteOptions { TempSuffix = ".tmp" }));

        // The folder "taken" still exists while Names() is empty, so Names() does not count
        // folders, and the emptiness shows that the .tmp file is gone.
        Assert.True(Directory.Exists(path));
        Assert.Empty(_folder.Names());
    }

    [Fact]
    public void An_owner_only_write_is_readable_by_the_owner_alone_and_so_is_the_folder_it_makes()
    {
        // Unix file modes are not supported on Windows, so the test passes there without checking
        // anything.
        if (OperatingSystem.IsWindows())
            return;
        var folder = Path.Combine(_folder.Path, "secrets");
        var path = Path.Combine(folder, "key");

        AtomicFile.WriteAllText(path, "secret", new AtomicWriteOptions { OwnerOnly = true });

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        // A folder needs the execute bit as well, or its owner could not open files inside it.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
    }
}
