/*
 * Checks a typed key-value store that keeps its entries in memory and saves them to one settings
 * file on Flush. Tests write through one store and open a second on the same folder, so what they
 * read has come from disk. The shared _log list collects the store's messages: it must stay empty
 * in normal use and gain one line for an unreadable file or a failed save. The remaining cases
 * cover leftovers of interrupted writes, change tracking and reads of the wrong kind.
 */
using System.Text;
using Quillory.Engine.Storage;

namespace Quillory.Engine.Tests.Storage;

public sealed class FileKeyValueStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<string> _log = [];

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Each call builds a separate store from the file, so changes not yet flushed in another store
    /// are not seen.
    /// </summary>
    private FileKeyValueStore Open() => FileKeyValueStore.Open(_folder.Path, _log.Add);

    private string SettingsPath => _folder.File(FileKeyValueStore.FileName);

    [Fact]
    public void Every_kind_survives_a_flush_and_reopen()
    {
        var store = Open();
        store.SetInt("DayStreak", -7);
        store.SetInt("max", int.MaxValue);
        store.SetFloat("currentSessionLengthInSec", 0.1f);
        store.SetFloat("tiny", float.Epsilon);
        store.SetFloat("nan", float.NaN);
        store.SetFloat("inf", float.NegativeInfinity);
        store.SetString("LastDayLoggedIn", "2024-03-01T10:00:00Z");
        store.SetString("quoted", "line \"one\"\nline two \u00e9\u4e2d");
        store.SetString("empty", "");
        // Two keys that differ only in case must stay separate entries; the lower-case lookup
        // further down must find neither.
        store.SetInt("hasSeenGDPR", 1);
        store.SetInt("HasSeenGDPR", 0);
        store.Flush();

        var reopened = Open();

        Assert.Equal(-7, reopened.GetInt("DayStreak"));
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
        Assert.Equal(0.1f, reopened.GetFloat("currentSessionLengthInSec"));
        Assert.Equal(float.Epsilon, reopened.GetFloat("tiny"));
        // The default of 1 differs from the stored NaN, so a lost entry would fail here.
        Assert.True(float.IsNaN(reopened.GetFloat("nan", 1f)));
        Assert.Equal(float.NegativeInfinity, reopened.GetFloat("inf"));
        Assert.Equal("2024-03-01T10:00:00Z", reopened.GetString("LastDayLoggedIn"));
        Assert.Equal("line \"one\"\nline two \u00e9\u4e2d", reopened.GetString("quoted"));
        Assert.True(reopened.HasKey("empty"));
        // An empty string is a stored value, distinct from a missing key, which would give
        // "default".
        Assert.Equal("", reopened.GetString("empty", "default"));
        Assert.Equal(1, reopened.GetInt("hasSeenGDPR"));
        // The default of 5 tells a stored 0 from a missing entry.
        Assert.Equal(0, reopened.GetInt("HasSeenGDPR", 5));
        Assert.False(reopened.HasKey("hasseengdpr"));
        Assert.False(reopened.IsDirty);
        Assert.Empty(_log);
    }

    [Fact]
    public void Deletions_survive_a_flush_and_reopen()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.Flush();
        store.DeleteKey("a");
        store.Flush();
        Assert.False(Open().HasKey("a"));
        Assert.Equal(2, Open().GetInt("b"));

        // Key "b" is still on disk at this point, so its absence after reopening shows that
        // clearing the store was saved too.
        store.DeleteAll();
        store.Flush();
        Assert.False(Open().HasKey("b"));
    }

    [Fact]
    public void A_stray_temporary_file_from_an_interrupted_write_keeps_the_previous_values()
    {
        var store = Open();
        store.SetInt("Winner1", 3);
        store.SetString("currentSessionGuid", "abc");
        store.Flush();
        var complete = File.ReadAllBytes(SettingsPath);
        // Half of a valid file stands in the temporary place, as if the process had stopped before
        // the rename.
        File.WriteAllBytes(SettingsPath + ".tmp", complete[..(complete.Length / 2)]);

        var reopened = Open();

        Assert.Equal(3, reopened.GetInt("Winner1"));
        Assert.Equal("abc", reopened.GetString("currentSessionGuid"));
        // Opening also removes the stray file, silently, and leaves the settings file alone.
        Assert.Equal([FileKeyValueStore.FileName], _folder.Names());
        Assert.Empty(_log);
    }

    public static TheoryData<string, byte[]> BrokenFiles()
    {
        // A valid file from which most broken cases are derived by cutting it or replacing one
        // part. For example, 4294967296 is 2 to the power 32, beyond the int limit of 2147483647,
        // and the kind mismatch labels the text "y" as an int.
        var good = "{\"version\":1,\"entries\":[{\"key\":\"Rated\",\"kind\":\"int\",\"value\":1},{\"key\":\"x\",\"kind\":\"string\",\"value\":\"y\"}]}";
        return new TheoryData<string, byte[]>
        {
            { "empty file", [] },
            { "cut after one byte", Encoding.UTF8.GetBytes(good[..1]) },
            { "cut half-way", Encoding.UTF8.GetBytes(good[..(good.Length / 2)]) },
            { "cut before the last brace", Encoding.UTF8.GetBytes(good[..^1]) },
            { "zero bytes of a crashed write", new byte[64] },
            { "not an object", Encoding.UTF8.GetBytes("[1,2]") },
            { "unknown version", Encoding.UTF8.GetBytes(good.Replace("\"version\":1", "\"version\":9")) },
            { "int too large", Encoding.UTF8.GetBytes(good.Replace("\"value\":1", "\"value\":4294967296")) },
            { "kind does not match value", Encoding.UTF8.GetBytes(good.Replace("\"kind\":\"string\"", "\"kind\":\"int\"")) },
            { "unknown kind", Encoding.UTF8.GetBytes(good.Replace("\"kind\":\"string\"", "\"kind\":\"bool\"")) },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void An_unreadable_file_is_set_aside_with_one_log_line_and_the_store_starts_empty(string _, byte[] content)
    {
        File.WriteAllBytes(SettingsPath, content);

        var store = Open();

        // In several cases "Rated" is well formed and stands before the damaged entry, so this
        // shows that a broken file is rejected whole, not read up to the fault.
        Assert.False(store.HasKey("Rated"));
        Assert.Equal(0, store.GetInt("Rated"));
        var line = Assert.Single(_log);
        Assert.Contains(SettingsPath, line, StringComparison.Ordinal);
        // A single name in the folder means the file was moved aside, not copied, and the log line
        // must name both paths.
        var aside = Assert.Single(_folder.Names());
        Assert.StartsWith(FileKeyValueStore.FileName + ".corrupt-", aside, StringComparison.Ordinal);
        Assert.Contains(aside, line, StringComparison.Ordinal);
        Assert.Equal(content, File.ReadAllBytes(_folder.File(aside)));

        // The store stays usable after the failure and writes a fresh settings file.
        store.SetInt("Rated", 1);
        store.Flush();
        Assert.Equal(1, Open().GetInt("Rated"));
    }

    [Fact]
    public void A_second_unreadable_file_does_not_overwrite_the_first_one_set_aside()
    {
        // Both files are broken and opened in quick succession, so the names they are set aside
        // under must differ even then.
        File.WriteAllText(SettingsPath, "{");
        Open();
        File.WriteAllText(SettingsPath, "[");
        Open();

        Assert.Equal(2, _folder.Names().Count(n => n.Contains(".corrupt-", StringComparison.Ordinal)));
    }

    [Fact]
    public void Flush_writes_nothing_until_something_changed()
    {
        var store = Open();
        store.Flush();
        Assert.False(File.Exists(SettingsPath));

        store.SetInt("k", 1);
        store.Flush();
        // With the file gone, any write by the later Flush would show up as a new file.
        File.Delete(SettingsPath);
        // Storing the value already held and deleting an absent key are not changes, so the store
        // stays clean.
        store.SetInt("k", 1);
        store.DeleteKey("missing");
        Assert.False(store.IsDirty);
        store.Flush();
        Assert.False(File.Exists(SettingsPath));
    }

    [Fact]
    public void A_failed_write_is_logged_and_kept_for_the_next_flush()
    {
        // A plain file stands where the store expects its folder, so no settings file can be
        // created beneath it.
        var blocker = _folder.File("not-a-folder");
        File.WriteAllText(blocker, "");
        var store = FileKeyValueStore.Open(blocker, _log.Add);
        store.SetInt("k", 1);

        store.Flush();

        // Staying dirty is what makes the next Flush try again. The single log line also shows
        // that opening on this path reported nothing.
        Assert.True(store.IsDirty);
        Assert.Contains("Could not save settings", Assert.Single(_log), StringComparison.Ordinal);
    }

    /// <summary>
    /// Values are not converted between kinds: an int 5 read as a float gives -1, and the string
    /// "5" read as an int gives -1 too.
    /// </summary>
    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("string")]
    public void A_read_of_another_kind_gives_the_default(string storedKind)
    {
        var store = Open();
        switch (storedKind)
        {
            case "int": store.SetInt("k", 5); break;
            case "float": store.SetFloat("k", 5f); break;
            default: store.SetString("k", "5"); break;
        }

        Assert.Equal(storedKind == "int" ? 5 : -1, store.GetInt("k", -1));
        Assert.Equal(storedKind == "float" ? 5f : -1f, store.GetFloat("k", -1f));
        Assert.Equal(storedKind == "string" ? "5" : "d", store.GetString("k", "d"));
    }
}
