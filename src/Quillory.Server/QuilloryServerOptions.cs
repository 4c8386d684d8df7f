namespace Quillory.Server;

/// <summary>Everything an operator or an embedding app can set; bound from the "Quillory" configuration section.</summary>
public sealed class QuilloryServerOptions
{
    public const string Section = "Quillory";

    /// <summary>Addresses to listen on; the standalone server takes them from <c>--urls</c> instead.</summary>
    public string? Urls { get; set; }

    /// <summary>Folder of the SQLite database when <see cref="Database"/> is empty; a relative path is taken from the working directory.</summary>
    public string DataFolder { get; set; } = DefaultDataFolder;

    /// <summary>Empty: a SQLite file in the data folder; "Data Source=...": that SQLite file; anything else: a PostgreSQL connection string.</summary>
    public string? Database { get; set; }

    /// <summary>Folder the operators edit: config/, android/, gamesettings.json, maintenance.json. Default: operator/ inside the data folder.</summary>
    public string? OperatorFolder { get; set; }

    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromDays(30);

    public long MaxRequestBodyBytes { get; set; } = 64 * 1024;

    /// <summary>Country answered when the request's language names no region (ISO 3166 alpha-2, or empty).</summary>
    public string DefaultCountry { get; set; } = "";

    public RateLimitOptions RateLimits { get; set; } = new();

    /// <summary>The operators' console: the second-approval amount and the operators' idle time.</summary>
    public Quillory.Server.OperatorConsole.ConsoleOptions OperatorConsole { get; set; } = new();

    /// <summary>
    /// The size the SQLite write-ahead log is held to: past a quarter of it a checkpoint starts the log over, and a longer
    /// file is cut back to it; an idle log is truncated to nothing.
    /// </summary>
    /// <summary>
    /// Test deployments: the server clock follows the offsets in the operator folder's democlock.json. Refused when the
    /// host environment is Production.
    /// </summary>
    public bool DemoClock { get; set; }

    /// <summary>The host environment of a server started inside another process; null: DOTNET_ENVIRONMENT or ASPNETCORE_ENVIRONMENT, else Production.</summary>
    public string? EnvironmentName { get; set; }

    public long SqliteLogLimitBytes { get; set; } = 64L * 1024 * 1024;

    /// <summary>
    /// "quillory-server" in the per-user application-data folder: $XDG_DATA_HOME or ~/.local/share on Linux,
    /// the local application-data folder elsewhere. Never relative, so a server run from its source folder
    /// writes nothing there; empty when the user has no such folder, which the start refuses rather than
    /// keep a database somewhere temporary.
    /// </summary>
    internal static string DefaultDataFolder
    {
        get
        {
            var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            return string.IsNullOrEmpty(root) ? "" : Path.Combine(root, "quillory-server");
        }
    }

    internal string ResolvedOperatorFolder => Path.GetFullPath(OperatorFolder ?? Path.Combine(DataFolder, "operator"));
}

/// <summary>
/// Token buckets per caller account (all its sessions), per client address, for password attempts and for new
/// identities; slots for password hashes and drawn pictures. A rate of 0 switches that limit off.
/// </summary>
public sealed class RateLimitOptions
{
    public int PerSessionPerSecond { get; set; } = 20;

    public int PerSessionBurst { get; set; } = 40;

    public int PerAddressPerSecond { get; set; } = 200;

    public int PerAddressBurst { get; set; } = 400;

    /// <summary>Password log-ins and sign-ups per client address per minute (refilled one at a time); each costs a hash.</summary>
    public int PasswordAttemptsPerAddressPerMinute { get; set; } = 10;

    /// <summary>New guest accounts and provider sign-ups per client address per hour (refilled one at a time).</summary>
    public int NewIdentitiesPerAddressPerHour { get; set; } = 20;

    /// <summary>Password hashes computed at once, server-wide; each takes a core for tens of milliseconds.</summary>
    public int PasswordChecksAtOnce { get; set; } = 2;

    /// <summary>Password checks waiting for a slot; beyond that the answer is 503.</summary>
    public int PasswordChecksQueued { get; set; } = 32;

    /// <summary>Referral code attempts per account per minute (refilled one at a time), right or wrong.</summary>
    public int CodeAttemptsPerAccountPerMinute { get; set; } = 5;

    /// <summary>Profile pictures drawn at once (only cache misses draw).</summary>
    public int PictureDrawsAtOnce { get; set; } = 2;

    /// <summary>Picture draws waiting for a slot; beyond that the answer is 503.</summary>
    public int PictureDrawsQueued { get; set; } = 32;
}
