/*
 * Checks a timer that saves a key-value store once an unsaved change has waited a set number of
 * seconds. Tests pass elapsed time to Tick by hand, so nothing sleeps, and look at the settings
 * file or IsDirty to see whether a flush took place.
 */
using Quillory.Engine.Storage;

namespace Quillory.Engine.Tests.Storage;

public sealed class StoreFlushTimerTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string SettingsPath => _folder.File(FileKeyValueStore.FileName);

    [Fact]
    public void Flushes_once_the_first_unsaved_change_has_waited_the_interval()
    {
        var store = FileKeyValueStore.Open(_folder.Path, _ => { });
        var timer = new StoreFlushTimer(store, intervalSeconds: 2);

        // These five seconds pass while the store is clean and do not count. The wait then adds up
        // to 1.0, 1.9 and 2.0 seconds, and the second SetInt does not restart it.
        timer.Tick(5);
        store.SetInt("k", 1);
        timer.Tick(1.0);
        store.SetInt("k", 2);
        timer.Tick(0.9);
        Assert.False(File.Exists(SettingsPath));

        timer.Tick(0.1);
        // The saved value is the later one, because a flush writes the store as it stands at that
        // moment.
        Assert.Equal(2, FileKeyValueStore.Open(_folder.Path, _ => { }).GetInt("k"));
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void Never_writes_while_nothing_changed()
    {
        var store = FileKeyValueStore.Open(_folder.Path, _ => { });
        var timer = new StoreFlushTimer(store, intervalSeconds: 2);
        store.SetInt("k", 1);
        timer.FlushNow();
        // Deleting the saved file makes an unneeded write visible; the loop below lets 50 seconds
        // pass, or 25 intervals.
        File.Delete(SettingsPath);

        for (var i = 0; i < 100; i++)
            timer.Tick(0.5);

        Assert.False(File.Exists(SettingsPath));
    }

    [Fact]
    public void Time_spent_clean_does_not_count_towards_the_next_change()
    {
        var store = FileKeyValueStore.Open(_folder.Path, _ => { });
        var timer = new StoreFlushTimer(store, intervalSeconds: 2);

        timer.Tick(10);
        store.SetInt("k", 1);
        // Only 0.5 of the 2 seconds has been waited, so the change must still be unsaved despite
        // the 10 seconds before it.
        timer.Tick(0.5);

        Assert.True(store.IsDirty);
    }
}
