/*
 * Checks the device id that is kept in a file between runs. LoadOrCreate returns a usable stored
 * id, and otherwise makes a new one of 32 lower-case hex digits and tries to store it. Problems go
 * to a log callback, collected here in _log, while an ordinary first or later run logs nothing.
 */
using Quillory.Engine.Platform;
using Quillory.Engine.Tests.Storage;

namespace Quillory.Engine.Tests.Platform;

public sealed class DeviceIdentifierTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so theory rows do not see each other's id
    /// file or log.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly List<string> _log = [];

    public void Dispose() => _folder.Dispose();

    private string IdFile => _folder.File(DeviceIdentifier.FileName);

    [Fact]
    public void The_first_run_makes_a_random_id_and_every_later_run_reads_the_same_one()
    {
        var first = DeviceIdentifier.LoadOrCreate(_folder.Path, _log.Add);
        var again = DeviceIdentifier.LoadOrCreate(_folder.Path, _log.Add);
        using var other = new TempFolder();

        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, again);
        Assert.Equal(first, File.ReadAllText(IdFile));
        // A second folder on the same machine gets another id, so the id belongs to the stored
        // file and is not computed from the hardware.
        Assert.NotEqual(first, DeviceIdentifier.LoadOrCreate(other.Path, _log.Add));
        // Nothing but the id file may remain, so a helper file used while writing would fail here.
        Assert.Equal([DeviceIdentifier.FileName], _folder.Names());
        Assert.Empty(_log);
    }

    [Fact]
    public void An_id_kept_from_an_earlier_version_with_a_line_break_is_kept()
    {
        // A stored id need not look like a generated one: capitals and dashes are accepted, and
        // the line break is trimmed.
        File.WriteAllText(IdFile, "Legacy-Device-42\n");

        Assert.Equal("Legacy-Device-42", DeviceIdentifier.LoadOrCreate(_folder.Path, _log.Add));
        Assert.Empty(_log);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   \n")]
    [InlineData("../../etc/passwd")]
    [InlineData("id with spaces")]
    [InlineData("a\"b")]
    public void An_unusable_stored_id_is_replaced_with_a_new_one_and_logged(string stored)
    {
        File.WriteAllText(IdFile, stored);

        var id = DeviceIdentifier.LoadOrCreate(_folder.Path, _log.Add);

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, File.ReadAllText(IdFile));
        // Exactly one line is logged, and it names the file whose content was replaced.
        Assert.Contains(IdFile, Assert.Single(_log));
    }

    [Fact]
    public void A_too_long_stored_id_is_replaced()
    {
        // The letters themselves are acceptable, so the length of 65 is what makes this id
        // unusable.
        File.WriteAllText(IdFile, new string('a', 65));

        Assert.Matches("^[0-9a-f]{32}$", DeviceIdentifier.LoadOrCreate(_folder.Path, _log.Add));
    }

    [Fact]
    public void When_the_id_cannot_be_stored_the_run_still_gets_one_and_the_problem_is_logged()
    {
        // A plain file stands where the folder should be, so no id file can be created beneath it.
        // Each call then makes a fresh id and logs once, which is why the two differ.
        var blocked = _folder.File("not-a-folder");
        File.WriteAllText(blocked, "");

        var first = DeviceIdentifier.LoadOrCreate(blocked, _log.Add);
        var second = DeviceIdentifier.LoadOrCreate(blocked, _log.Add);

        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.NotEqual(first, second);
        Assert.Equal(2, _log.Count);
        Assert.All(_log, line => Assert.Contains("will not be kept", line));
    }

    [Fact]
    public void The_world_reports_the_device_facts_the_host_gave_it()
    {
        var host = new Quillory.Engine.Hosting.HeadlessHost(new() { Device = DeviceFacts.Detect("abc123") });

        var info = host.World.SystemInfo;

        Assert.Equal("abc123", info.deviceUniqueIdentifier);
        // The model depends on the machine, so it is just required not to be blank.
        Assert.False(string.IsNullOrWhiteSpace(info.deviceModel));
        Assert.Equal(System.Runtime.InteropServices.RuntimeInformation.OSDescription, info.operatingSystem);
    }
}
