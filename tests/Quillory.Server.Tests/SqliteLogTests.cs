/*
 * Loads a SQLite server with writes while four tasks read without pause, and watches the size of
 * the write-ahead log on disk. The write loop samples the file after each batch and counts the
 * times it came back from over the limit. The readers run until the loop ends and are awaited
 * before the idle phase, since the log must then shrink to zero bytes with nothing using it.
 */
using Quillory.Server.Storage;
using Quillory.Server.Tests.Support;

namespace Quillory.Server.Tests;

public sealed class SqliteLogTests
{
    [Fact]
    public async Task With_readers_always_reading_the_log_still_starts_over_and_is_cut_back_and_it_is_truncated_once_writes_stop()
    {
        const int limit = 1 << 20;
        await using var server = await RunningServer.StartAsync(Dialects.Sqlite, options => options.SqliteLogLimitBytes = limit);
        var log = Path.Combine(server.Get<QuilloryServerOptions>().DataFolder, "quillory.db-wal");
        var database = server.Get<Database>();
        await database.WriteAsync(sql => sql.ExecuteAsync("CREATE TABLE padding (v TEXT NOT NULL)"), CancellationToken.None);
        var row = new string('x', 1000);

        // Passive checkpoints alone never start the log over while some reader is reading: it would only ever grow here.
        using var stop = new CancellationTokenSource();
        var readers = Enumerable.Range(0, 4).Select(_ => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
                await database.ReadAsync(sql => sql.SingleAsync<long>("SELECT COUNT(*) FROM padding"), CancellationToken.None);
        })).ToArray();
        // How often the file, once past the limit, was found cut back to it while the load went on.
        var (cutBacks, wasOver) = (0, false);
        for (var round = 0; round < 16_000 / 40; round++)
        {
            await Task.WhenAll(Enumerable.Range(0, 40).Select(_ =>
                database.WriteAsync(sql => sql.ExecuteAsync("INSERT INTO padding (v) VALUES (@row)", new { row }), CancellationToken.None)));
            var size = new FileInfo(log).Length;
            // A cut counts only if the sample before it was over the limit: 1.5 MiB followed by 1
            // MiB gives one, two small samples in a row give none.
            if (wasOver && size <= limit)
                cutBacks++;
            wasOver = size > limit;
        }
        await stop.CancelAsync();
        await Task.WhenAll(readers);

        Assert.True(cutBacks > 0, "the log was never cut back under load");
        // Bounds the wait below: if the file is not empty after 20 seconds, Task.Delay throws and
        // the test fails.
        using var idle = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        while (new FileInfo(log).Length > 0)
            await Task.Delay(50, idle.Token);
    }
}
