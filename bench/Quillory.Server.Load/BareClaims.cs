/*
 * Times the database statements of a bonus claim on one connection, without the server around
 * them. CreateAsync prepares a seeded template file in a temporary folder; Measure copies it,
 * opens the connection and a checkpointer, and has Run commit claims until the time or the cards
 * run out. Statements keeps the commands for that connection and passes results from one to the
 * next; its Use must be called for a new transaction before its Run. Dispose removes the folder
 * with the template, so it comes after the last measurement.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;
using Quillory.Server.Cards.Claims;
using Quillory.Server.PiggyBank;
using Quillory.Server.Storage;
using Quillory.Server.Wallets;

namespace Quillory.Server.Load;

/// <summary>
/// The money path's own floor: the statements a first bonus claim runs on the server (the server's own SQL texts), bare
/// on one connection set up like the server's writer, with commands compiled once, a checkpointer beside it as the server
/// has, on a copy of a database migrated and seeded like the claim case's. Either one transaction per claim, or
/// <see cref="GroupedClaims"/> claims per commit as the writer groups what queued up meanwhile.
/// </summary>
internal sealed class BareClaims : IDisposable
{
    /// <summary>Claims per commit in the grouped form: about what 64 connections leave queued for the writer.</summary>
    public const int GroupedClaims = 32;

    private const long LogLimitBytes = 64L * 1024 * 1024;
    private readonly string _folder;
    private readonly string _template;
    private readonly int _guests;
    private readonly int _cardsPerGuest;

    private BareClaims(string folder, int guests, int cardsPerGuest)
    {
        _folder = folder;
        _template = Path.Combine(folder, "template.db");
        _guests = guests;
        _cardsPerGuest = cardsPerGuest;
    }

    /// <summary>Migrates and seeds the template once; every measurement then starts from a fresh copy of it.</summary>
    public static async Task<BareClaims> CreateAsync(int players, int guests, int cardsPerGuest, CancellationToken cancellation)
    {
        var folder = Path.Combine(Path.GetTempPath(), $"quillory-bare-claims-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        var bare = new BareClaims(folder, guests, cardsPerGuest);
        // Without pooling, disposing a connection really closes the file, which the later copying
        // and deleting rely on.
        var connectionString = $"Data Source={bare._template};Pooling=False";
        await using (var dialect = new SqliteDialect(connectionString, LogLimitBytes, NullLogger<SqliteDialect>.Instance))
            await dialect.MigrateAsync(cancellation);
        await using (var connection = new SqliteConnection(connectionString))
        {
            await connection.OpenAsync(cancellation);
            await ClaimSeed.SeedAsync(connection, players, guests, cardsPerGuest, guestWallets: true, cancellation);
            using var checkpoint = connection.CreateCommand();
            // The checkpoint moves the logged pages into the main file and the switch of journal
            // mode drops the -wal file, so copying template.db alone carries all the seeded rows.
            // The dialect is disposed before this because leaving WAL mode needs the database to
            // itself.
            checkpoint.CommandText = "PRAGMA wal_checkpoint(TRUNCATE); PRAGMA journal_mode=DELETE;";
            checkpoint.ExecuteNonQuery();
        }
        SqliteConnection.ClearAllPools();
        return bare;
    }

    /// <summary>
    /// A fresh copy means that claims made by an earlier measurement don't use up this one's cards.
    /// claimsPerCommit must be at least 1, or the transactions stay empty and nothing is counted.
    /// </summary>
    public RunResult Measure(TimeSpan duration, int claimsPerCommit)
    {
        var file = Path.Combine(_folder, $"run-{Guid.NewGuid():N}.db");
        File.Copy(_template, file);
        var connectionString = $"Data Source={file};Pooling=False";
        try
        {
            using var connection = new SqliteConnection(connectionString);
            connection.Open();
            using (var pragmas = connection.CreateCommand())
            {
                pragmas.CommandText = SqliteDialect.WriterPragmas(LogLimitBytes);
                pragmas.ExecuteNonQuery();
            }
            var checkpointer = new SqliteCheckpointer(connectionString, LogLimitBytes, NullLogger.Instance);
            try
            {
                using var claim = new Statements(connection);
                return Run(connection, claim, checkpointer, duration, claimsPerCommit);
            }
            finally
            {
                // Waits until the checkpointer has finished while the connection is still open.
                // The connection closes next, and only then does the outer finally delete the
                // files.
                checkpointer.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            // File.Delete accepts a missing file, so it doesn't matter whether the -wal and -shm
            // files are still there.
            foreach (var path in new[] { file, file + "-wal", file + "-shm" })
                File.Delete(path);
        }
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Stays synchronous, so that both ThreadCpu readings come from the thread that ran the claims.
    /// </summary>
    private RunResult Run(SqliteConnection connection, Statements claim, SqliteCheckpointer checkpointer, TimeSpan duration, int claimsPerCommit)
    {
        // The server's usual day: one clock reading per claim for the ledger, the day number from it.
        var day = DateOnly.FromDateTime(DateTime.UtcNow).DayNumber;
        // Room for 262,144 entries up front keeps list growth out of the timed loop until then.
        var latencies = new List<long>(1 << 18);
        var claims = 0L;
        var total = (long)_guests * _cardsPerGuest;
        var stopAt = Stopwatch.GetTimestamp() + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        var started = Stopwatch.GetTimestamp();
        var cpu = ThreadCpu();
        // The clock is read only between transactions, so the last one may run past the stop time.
        while (Stopwatch.GetTimestamp() < stopAt && claims < total)
        {
            var begin = Stopwatch.GetTimestamp();
            // A transaction that is not deferred takes SQLite's write lock at the start, not at
            // its first write.
            using (var transaction = connection.BeginTransaction(deferred: false))
            {
                claim.Use(transaction);
                // The last group may be short: 100 claims in groups of 32 end with a commit of 4.
                for (var i = 0; i < claimsPerCommit && claims < total; i++, claims++)
                {
                    // The same spread as the driver's claims: guest after guest, each one's cards in order.
                    var guest = (int)(claims % _guests);
                    // With 4 guests, claim 9 is card 2 of guest 1. Because claims stays below
                    // total, no guest and card pair comes up twice in a run.
                    var card = (int)(claims / _guests);
                    claim.Run($"load-device-{guest}", ClaimSeed.CardName(card), DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), day);
                }
                transaction.Commit();
            }
            checkpointer.Committed();
            // One entry per commit, not per claim: in the grouped form the percentiles describe
            // the whole group, including the call to the checkpointer.
            latencies.Add(Stopwatch.GetTimestamp() - begin);
        }
        var elapsed = Stopwatch.GetElapsedTime(started).TotalSeconds;
        // Max avoids a division by zero when the loop made no claim.
        var cpuPerClaim = (ThreadCpu() - cpu).TotalMicroseconds / Math.Max(1, claims);
        latencies.Sort();
        // Turns ticks into milliseconds. With 200 sorted entries the median is index 100; the Min
        // keeps the index inside the list.
        double Percentile(double p) => latencies.Count == 0 ? 0 : latencies[Math.Min(latencies.Count - 1, (int)(p * latencies.Count))] * 1000.0 / Stopwatch.Frequency;
        return new RunResult(claims / elapsed, Percentile(0.5), Percentile(0.99), 0) { ThreadCpuMicros = cpuPerClaim };
    }

    /// <summary>This thread's CPU time, as the driver reads the server's writer thread's: the figure to set beside it.</summary>
    private static TimeSpan ThreadCpu()
    {
        const string stat = "/proc/thread-self/stat";
        // Without this Linux file both readings are zero, and so is the CPU time per claim.
        if (!File.Exists(stat))
            return TimeSpan.Zero;
        var text = File.ReadAllText(stat);
        // The thread name stands in parentheses and may hold spaces, so splitting starts after the
        // last one. Counted from there, 11 and 12 are user and system time in ticks of 10 ms: 250
        // and 50 make 3 seconds.
        var fields = text[(text.LastIndexOf(')') + 2)..].Split(' ');
        return TimeSpan.FromMilliseconds((long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) * 10.0);
    }

    /// <summary>A first bonus claim of a card paying tokens, statement by statement as the server runs it.</summary>
    private sealed class Statements : IDisposable
    {
        private const string Key = "card-bonus:";
        private static readonly PiggyBankSettings Piggy = new PiggyBankSettings().Sane();
        /// <summary>
        /// The commands add themselves here on construction, so Use and Dispose reach them all.
        /// </summary>
        private readonly List<SqliteCommand> _all = [];
        private readonly Command _bonus;
        private readonly Command _wallet;
        private readonly Command _ledger;
        private readonly Command _piggy;
        private readonly Command _complete;
        private readonly Command _played;
        private readonly Command _design;
        private readonly Command _day;

        public Statements(SqliteConnection connection)
        {
            _bonus = new Command(this, connection, CardRewardStore.BonusClaimSql, "playerId", "cardName");
            _wallet = new Command(this, connection, WalletStore.UpdateSql, "playerId", "coins", "money", "key");
            _ledger = new Command(this, connection, WalletStore.LedgerSql, "playerId", "coins", "money", "coinsAfter", "moneyAfter", "reason", "key", "now");
            _piggy = new Command(this, connection, PiggyBankStore.AccrueSql, "playerId", "add", "cap");
            _complete = new Command(this, connection, CardCompletion.CompleteSql, "playerId", "cardName");
            _played = new Command(this, connection, CardCompletion.CountPlayedSql, "playerId");
            _design = new Command(this, connection, CardCompletion.CountDesignSql, "playerId", "design");
            _day = new Command(this, connection, CardCompletion.CountDaySql, "playerId", "day");
        }

        /// <summary>
        /// A command keeps the transaction it was given, and Microsoft.Data.Sqlite refuses to run
        /// one whose transaction isn't the connection's current one.
        /// </summary>
        public void Use(SqliteTransaction transaction)
        {
            foreach (var command in _all)
                command.Transaction = transaction;
        }

        /// <summary>
        /// The order follows the data: the bonus claim yields the tokens, the wallet update turns
        /// them into new balances, the ledger records both, and the completion yields the design to
        /// count. The readers are closed before the next statement runs.
        /// </summary>
        public void Run(string playerId, string cardName, long now, int day)
        {
            var key = Key + cardName;
            long tokens;
            using (var card = _bonus.Reader(playerId, cardName))
                tokens = Single(card).GetInt64(0);
            long coins, money;
            using (var wallet = _wallet.Reader(playerId, tokens, 0L, key))
            {
                var row = Single(wallet);
                coins = row.GetInt64(0);
                money = row.GetInt64(1);
            }
            _ledger.Execute(playerId, tokens, 0L, coins, money, "card bonus", key, now);
            // Rounded down to whole tokens: a share of 0.25 would turn 57 tokens into 14.
            _piggy.Execute(playerId, (long)Math.Floor(tokens * Piggy.share), Piggy.cap);
            string design;
            using (var completed = _complete.Reader(playerId, cardName))
                design = Single(completed).GetString(0);
            using (var played = _played.Reader(playerId))
                Single(played);
            _design.Execute(playerId, design);
            _day.Execute(playerId, day);
        }

        public void Dispose()
        {
            foreach (var command in _all)
                command.Dispose();
        }

        /// <summary>
        /// Leaves the reader on its first row for the caller to read and dispose. An empty result
        /// ends the measurement, so claims that did nothing are never timed as real ones.
        /// </summary>
        private static SqliteDataReader Single(SqliteDataReader reader) =>
            reader.Read() ? reader : throw new InvalidOperationException("a bare claim statement changed nothing: the seed and the server's statements disagree");

        private sealed class Command
        {
            private readonly SqliteCommand _command;
            private readonly SqliteParameter[] _parameters;

            public Command(Statements owner, SqliteConnection connection, string sql, params string[] names)
            {
                _command = connection.CreateCommand();
                _command.CommandText = sql;
                // The parameters are made once, in the order of names, and later calls only change
                // their values, so the SQL text and its compiled statement can be reused.
                _parameters = [.. names.Select(name => _command.Parameters.Add(new SqliteParameter("@" + name, DBNull.Value)))];
                owner._all.Add(_command);
            }

            public SqliteDataReader Reader(params object[] values)
            {
                Bind(values);
                return _command.ExecuteReader();
            }

            public void Execute(params object[] values)
            {
                Bind(values);
                _command.ExecuteNonQuery();
            }

            private void Bind(object[] values)
            {
                // Values go by position, so callers must keep to the order of names given to the
                // constructor. A value left out would keep what the previous call bound.
                for (var i = 0; i < values.Length; i++)
                    _parameters[i].Value = values[i];
            }
        }
    }
}
