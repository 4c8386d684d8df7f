/*
 * Tests when a changed value in the key-value store is written to disk by the flush system
 * attached to a headless world. xUnit builds a new instance for each row, so every moment starts
 * with its own folder, host and store. The row's action is played after a change, and the file is
 * then read back.
 */
using Quillory.Engine.Hosting;
using Quillory.Engine.Storage;
using Quillory.Engine.Tests.Storage;

namespace Quillory.Engine.Tests.Hosting;

public sealed class StoreFlushSystemTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly HeadlessHost _host = new(new HeadlessHostOptions { FrameSeconds = 0.5 });
    private readonly FileKeyValueStore _store;

    public StoreFlushSystemTests()
    {
        _store = FileKeyValueStore.Open(_folder.Path, _ => { });
        StoreFlushSystem.Attach(_host.World, _store, intervalSeconds: 2);
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Opens a second store on the same folder, so the value comes from the file and not from
    /// _store's memory; -1 means nothing was written.
    /// </summary>
    private int OnDisk() => FileKeyValueStore.Open(_folder.Path, _ => { }).GetInt("coins", -1);

    public static TheoryData<string, int> Moments() => new()
    {
        { "three frames, 1.5 s", -1 },
        { "four frames, 2 s", 7 },
        { "one long frame", 7 },
        { "game time stopped", 7 },
        { "paused", 7 },
        { "resumed", -1 },
        { "focus lost", -1 },
        { "quit", 7 },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void A_change_reaches_the_disk_after_the_real_time_interval_on_pause_and_on_quit(string moment, int expected)
    {
        // This half second does not count towards the interval: three more frames bring the total
        // to 2 s, yet that row expects no write.
        _host.Step();
        _store.SetInt("coins", 7);

        switch (moment)
        {
            case "three frames, 1.5 s":
                _host.StepFrames(3);
                break;
            case "four frames, 2 s":
                _host.StepFrames(4);
                break;
            case "one long frame":
                _host.Step(5.0);
                break;
            case "game time stopped":
                _host.Time.timeScale = 0f;
                _host.StepFrames(4);
                break;
            case "paused":
                _host.SetPaused(true);
                break;
            case "resumed":
                // Pausing writes the 7. A new change is then left pending and the file deleted, so
                // a write on resuming would show up as 8 instead of -1.
                _host.SetPaused(true);
                _store.SetInt("coins", 8);
                File.Delete(_folder.File(FileKeyValueStore.FileName));
                _host.SetPaused(false);
                break;
            case "focus lost":
                _host.SetFocus(false);
                break;
            case "quit":
                _host.Quit();
                break;
        }

        Assert.Equal(expected, OnDisk());
    }
}
