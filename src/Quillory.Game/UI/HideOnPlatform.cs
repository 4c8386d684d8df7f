using Quillory.Engine;

/// <summary>Hides its object on the given platforms when created (store-only buttons, phone-only hints).</summary>
public sealed class HideOnPlatform : Component
{
    public List<string> platforms = [];

    /// <summary>The platform this build runs on.</summary>
    public static string Current => OperatingSystem.IsWindows() ? "windows" : OperatingSystem.IsMacOS() ? "macos" : "linux";

    protected override void Awake()
    {
        if (platforms.Contains(Current))
            gameObject.SetActive(false);
    }
}
