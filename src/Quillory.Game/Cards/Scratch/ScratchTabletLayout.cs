using System.Numerics;

/// <summary>On a screen much wider than a phone, the card body is shrunk a little so it fits beside the header.</summary>
public static class ScratchTabletLayout
{
    /// <summary>Width over height from which a screen counts as a tablet.</summary>
    public const float TabletAspect = 0.7f;

    public const float TabletScale = 0.9f;

    /// <returns>Whether the tablet layout was applied.</returns>
    public static bool Apply(ScratchManager manager, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(manager);
        if (height <= 0 || (float)width / height < TabletAspect || manager.cardHolder is not { } holder)
            return false;
        holder.transform.localScale *= new Vector3(TabletScale, TabletScale, 1f);
        return true;
    }
}
