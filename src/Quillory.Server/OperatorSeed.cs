using System.Reflection;

namespace Quillory.Server;

/// <summary>
/// Fills an operator folder on first start from the files shipped with the server, and writes the remote
/// configuration for an app version whenever it is missing. Files already there are the operator's and are
/// never overwritten. The standalone server seeds for its own build version, an embedding app for its own.
/// </summary>
public static class OperatorSeed
{
    /// <summary>The shipped operator files, beside the server's assembly (and so beside an embedding app's).</summary>
    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "OperatorData");

    /// <summary>The version this server was built as, without the source revision the SDK appends: the version the app of the same build reports.</summary>
    public static string BuildVersion { get; } =
        (typeof(OperatorSeed).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0")
        .Split('+')[0];

    public static void Seed(string shippedFolder, string operatorFolder, string appVersion)
    {
        var configFile = ConfigFile(operatorFolder, appVersion);
        if (!Directory.Exists(operatorFolder))
            CopyTree(shippedFolder, operatorFolder);
        if (!File.Exists(configFile))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(configFile)!);
            WriteNew(configFile, DefaultConfig);
        }
    }

    /// <summary>The configuration file for a version; a version that is not a plain file-name fragment is refused.</summary>
    public static string ConfigFile(string operatorFolder, string appVersion)
    {
        if (string.IsNullOrEmpty(appVersion) || appVersion.Length > 32 || !appVersion.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_' or '+')
            || appVersion.Contains("..", StringComparison.Ordinal))
            throw new ArgumentException($"'{appVersion}' cannot name a configuration file", nameof(appVersion));
        return Path.Combine(operatorFolder, "config", $"config{appVersion}.json");
    }

    /// <summary>Live, no forced update, one version label, both rewarded ad slots, promotions present but off.</summary>
    public const string DefaultConfig = """
        {
          "mustUpdate": "0",
          "isLive": "1",
          "awsQualifier": "live",
          "rewardedAdIds": [
            { "adIdentifier": "general", "adIDAndroid": "rewarded-general", "adIDiOS": "rewarded-general" },
            { "adIdentifier": "doubler", "adIDAndroid": "rewarded-doubler", "adIDiOS": "rewarded-doubler" }
          ],
          "playsBetweenLoginPrompts": 10,
          "scratchToShowLoginAfter": 3,
          "promos": [
            {
              "promoName": "advent",
              "PromoQualifier": "advent-1",
              "isEnabled": false,
              "shouldBeOnV2": false,
              "requiredToPlay": 3,
              "rewards": []
            },
            {
              "promoName": "bingochests",
              "PromoQualifier": "bingochests-1",
              "isEnabled": false,
              "shouldBeOnV2": true,
              "requiredToPlay": 3,
              "rewards": [
                { "num": 1, "winAmount": 500 },
                { "num": 2, "winAmount": 1000 },
                { "num": 3, "winAmount": 2500 }
              ]
            }
          ]
        }

        """;

    /// <summary>Copies into a temporary sibling and renames it into place, so a crash never leaves half a folder.</summary>
    private static void CopyTree(string from, string to)
    {
        var staging = to.TrimEnd(Path.DirectorySeparatorChar) + ".seeding-" + Guid.NewGuid().ToString("N");
        Directory.CreateDirectory(staging);
        try
        {
            if (Directory.Exists(from))
            {
                foreach (var source in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
                {
                    var target = Path.Combine(staging, Path.GetRelativePath(from, source));
                    Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                    File.Copy(source, target);
                }
            }
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(to))!);
            Directory.Move(staging, to);
        }
        finally
        {
            if (Directory.Exists(staging))
                Directory.Delete(staging, recursive: true);
        }
    }

    private static void WriteNew(string path, string content)
    {
        var temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        File.WriteAllText(temporary, content);
        try
        {
            File.Move(temporary, path, overwrite: false);
        }
        catch (IOException) when (File.Exists(path))
        {
            // Someone else wrote it first; theirs stands.
        }
        finally
        {
            File.Delete(temporary);
        }
    }
}
