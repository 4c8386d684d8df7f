using Orlix;

/// <summary>The stored settings only the desktop build has.</summary>
public static class DesktopPrefs
{
    /// <summary>
    /// 1 mutes all sound while the window is not focused; 0 or missing (the default) keeps it playing.
    /// The settings screen switches it; the change counts from the next focus change.
    /// </summary>
    public const string MuteWhenUnfocusedKey = "MuteWhenUnfocused";

    public static bool MuteWhenUnfocused
    {
        get => PlayerPrefs.GetInt(MuteWhenUnfocusedKey, 0) == 1;
        set => PlayerPrefs.SetInt(MuteWhenUnfocusedKey, value ? 1 : 0);
    }
}
