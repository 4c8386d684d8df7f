using System.Runtime.InteropServices;

namespace Quillory.Engine.Platform;

/// <summary>Facts about the machine the game runs on, as the host was given them.</summary>
public sealed class SystemInfo
{
    internal SystemInfo(DeviceFacts facts)
    {
        deviceUniqueIdentifier = facts.UniqueIdentifier;
        deviceModel = facts.Model;
        operatingSystem = facts.OperatingSystem;
        deviceRegion = facts.Region;
    }

    /// <summary>An id for this installation, the same on every run (see <see cref="DeviceIdentifier"/>).</summary>
    public string deviceUniqueIdentifier { get; }

    /// <summary>The maker and model of the machine, or a generic description when the system does not say.</summary>
    public string deviceModel { get; }

    /// <summary>The operating system's name and version.</summary>
    public string operatingSystem { get; }

    /// <summary>The country of the user's locale as two upper-case letters, or empty when it names none.</summary>
    public string deviceRegion { get; }
}

/// <summary>What the host tells the engine about the machine.</summary>
public sealed record DeviceFacts
{
    /// <summary>The id a headless world gets unless it is given one.</summary>
    public const string HeadlessIdentifier = "headless-device";

    public string UniqueIdentifier { get; init; } = HeadlessIdentifier;

    public string Model { get; init; } = "Headless";

    public string OperatingSystem { get; init; } = RuntimeInformation.OSDescription;

    /// <summary>Two upper-case letters or empty (see <see cref="LocaleRegion"/>); a headless world knows none.</summary>
    public string Region { get; init; } = "";

    /// <summary>The facts of this machine, with the installation's stored id.</summary>
    public static DeviceFacts Detect(string uniqueIdentifier)
    {
        ArgumentException.ThrowIfNullOrEmpty(uniqueIdentifier);
        return new DeviceFacts
        {
            UniqueIdentifier = uniqueIdentifier,
            Model = DetectModel(),
            OperatingSystem = RuntimeInformation.OSDescription,
            Region = LocaleRegion.FromEnvironment(),
        };
    }

    /// <summary>Linux names the machine in its firmware tables; elsewhere, and when they are unreadable, the architecture stands in.</summary>
    private static string DetectModel()
    {
        var vendor = ReadFirmwareField("sys_vendor");
        var product = ReadFirmwareField("product_name");
        var model = string.Join(' ', new[] { vendor, product }.Where(static s => s.Length > 0));
        return model.Length > 0 ? model : $"{RuntimeInformation.OSArchitecture} desktop";
    }

    private static string ReadFirmwareField(string field)
    {
        if (!System.OperatingSystem.IsLinux())
            return "";
        try
        {
            return File.ReadAllText(Path.Combine("/sys/class/dmi/id", field)).Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }
}
