namespace Quillory.Engine.Platform;

/// <summary>How strong a haptic tap is.</summary>
public enum HapticImpact
{
    Light,
    Medium,
    Heavy,
}

/// <summary>
/// The vibration a handheld gives a tap. Desktops have nothing to shake, so the call does nothing there; it is kept so
/// the game says where a tap would be felt.
/// </summary>
public static class Haptics
{
    public static void Impact(HapticImpact impact)
    {
        _ = impact;
    }
}
