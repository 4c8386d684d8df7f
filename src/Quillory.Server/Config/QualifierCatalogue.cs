/*
 * Gathers the version labels named in the config*.json files of the operators' config folder and
 * tells whether a given label is among them. Serves asks Labels, which rescans the folder on
 * demand once the interval has passed and otherwise returns the last set without locking. A scan
 * fills a new set that is then swapped in whole, so readers do not see a half-filled one.
 */
using System.Text.Json;
using Quillory.Server.Wire;

namespace Quillory.Server.Config;

/// <summary>
/// The version labels the served configuration files name (each file's <c>awsQualifier</c> and every promotion's
/// <c>PromoQualifier</c>); a call without a label is always served.
/// </summary>
internal sealed class QualifierCatalogue(OperatorFolders folders, ILogger<QualifierCatalogue> logger)
{
    private const long RescanIntervalMs = 1000;
    private readonly Lock _gate = new();
    private IReadOnlySet<string> _labels = new HashSet<string>();
    private long _nextScan;

    public bool Serves(string qualifier) => qualifier.Length == 0 || Labels.Contains(qualifier);

    public IReadOnlySet<string> Labels
    {
        get
        {
            var now = Environment.TickCount64;
            if (now < Volatile.Read(ref _nextScan))
                return Volatile.Read(ref _labels);
            lock (_gate)
            {
                // The second check spares queued callers a scan. If two arrive at 5000 with
                // _nextScan at 4800, the first scans and sets 6000, and the second then finds 5000
                // below 6000 and takes the new set.
                if (now >= _nextScan)
                {
                    Volatile.Write(ref _labels, Scan());
                    // Written after the labels, so a reader outside the lock that sees the new
                    // time also sees the new set.
                    Volatile.Write(ref _nextScan, now + RescanIntervalMs);
                }
                return _labels;
            }
        }
    }

    private HashSet<string> Scan()
    {
        var labels = new HashSet<string>(StringComparer.Ordinal);
        if (!Directory.Exists(folders.ConfigFolder))
            return labels;
        foreach (var file in Directory.EnumerateFiles(folders.ConfigFolder, "config*.json"))
        {
            // An unreadable file is logged and skipped while the others still count; its labels
            // stay out until a later scan can read it.
            try
            {
                var config = JsonSerializer.Deserialize<ConfigLabels>(File.ReadAllBytes(file), WireJson.OperatorFileOptions);
                Add(labels, config?.awsQualifier);
                foreach (var promo in config?.promos ?? [])
                    Add(labels, promo.PromoQualifier);
            }
            catch (Exception error) when (error is JsonException or IOException)
            {
                logger.ConfigurationFileUnread(file, error.Message);
            }
        }
        return labels;
    }

    private static void Add(HashSet<string> labels, string? label)
    {
        if (!string.IsNullOrEmpty(label))
            labels.Add(label);
    }

    /// <summary>The part of a configuration file that names version labels.</summary>
    private sealed record ConfigLabels
    {
        public string? awsQualifier { get; init; }

        public List<PromoLabel>? promos { get; init; }
    }

    private sealed record PromoLabel
    {
        public string? PromoQualifier { get; init; }
    }
}
