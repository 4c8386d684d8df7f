namespace Quillory.Server.Config;

/// <summary>Where the operator-edited files live.</summary>
internal sealed class OperatorFolders(QuilloryServerOptions options)
{
    public string Root { get; } = options.ResolvedOperatorFolder;

    /// <summary>The remote configuration files, <c>config{version}.json</c>.</summary>
    public string ConfigFolder => Path.Combine(Root, "config");

    /// <summary>The artwork bundle list and bundle files.</summary>
    public string BundleFolder => Path.Combine(Root, "android");

    public string GameSettingsFile => Path.Combine(Root, "gamesettings.json");

    public string MaintenanceFile => Path.Combine(Root, "maintenance.json");
}
