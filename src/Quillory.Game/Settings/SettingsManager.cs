using Quillory.Engine.Hosting;
using Orlix;

/// <summary>
/// The player's local preferences (sounds, vibrations, notifications) and what the settings screen's toggles show: the
/// ad consent and the social link mirror state owned elsewhere and change only through their own flows.
/// </summary>
public static class SettingsManager
{
    public const string SoundKey = "isSoundEnabled";
    public const string VibrationKey = "isVibrationEnabled";

    public enum Setting
    {
        AdConsent = 0,
        FacebookLink = 1,
        Sounds = 2,
        Vibrations = 3,
        Notifications = 4,
    }

    private static readonly WorldLocal<Action<bool>?> OnSoundEnabledChangedSlot = new();

    /// <summary>Raised with the new value whenever <see cref="isSoundEnabled"/> is set; its handlers are the current world's.</summary>
    public static event Action<bool>? OnSoundEnabledChanged
    {
        add => OnSoundEnabledChangedSlot.Value += value;
        remove => OnSoundEnabledChangedSlot.Value -= value;
    }

    /// <summary>On unless the player turned it off.</summary>
    public static bool isSoundEnabled
    {
        get => PlayerPrefs.GetInt(SoundKey, 1) == 1;
        set
        {
            DebugDev.Log("Settings Manager sound enabled: " + value);
            PlayerPrefs.SetInt(SoundKey, value ? 1 : 0);
            OnSoundEnabledChangedSlot.Value?.Invoke(value);
        }
    }

    /// <summary>A stored preference only; nothing on the desktop vibrates.</summary>
    public static bool isVibrationEnabled
    {
        get => PlayerPrefs.GetInt(VibrationKey, 1) == 1;
        set
        {
            DebugDev.Log("Settings Manager vibration enabled: " + value);
            PlayerPrefs.SetInt(VibrationKey, value ? 1 : 0);
        }
    }

    public static bool QuerySetting(Setting setting)
    {
        switch (setting)
        {
            case Setting.AdConsent:
                return AdController.Instance?.HasConsented() ?? false;
            case Setting.FacebookLink:
                return !FacebookManager.usedGuestLogin;
            case Setting.Sounds:
                return isSoundEnabled;
            case Setting.Vibrations:
                return isVibrationEnabled;
            case Setting.Notifications:
                return NotificationManager.hasInAppNotificationsEnabled;
            default:
                DebugDev.Log("Settings Manager " + "Unknown setting queried");
                return false;
        }
    }

    /// <summary>Flips a local preference and gives the stored value; the mirrored ones stay as they are.</summary>
    public static bool UpdateSetting(bool currentValue, Setting setting)
    {
        switch (setting)
        {
            case Setting.Sounds:
                isSoundEnabled = !currentValue;
                return isSoundEnabled;
            case Setting.Vibrations:
                isVibrationEnabled = !currentValue;
                return isVibrationEnabled;
            case Setting.Notifications:
                NotificationManager.SetInAppNotificationsEnabled(!currentValue);
                // Today's reminders follow the switch at once: dropped when off, prepared again when on.
                NotificationManager.instance?.SetNotifications();
                return NotificationManager.hasInAppNotificationsEnabled;
            case Setting.AdConsent:
            case Setting.FacebookLink:
                return QuerySetting(setting);
            default:
                DebugDev.Log("Settings Manager " + "Unknown setting attempted update");
                return false;
        }
    }
}
