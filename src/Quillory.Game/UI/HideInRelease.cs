using Quillory.Engine;

/// <summary>Hides a development-only object in release builds each time this becomes active.</summary>
public sealed class HideInRelease : Component
{
    public GameObject? _target;

    /// <summary>Whether this is a development build; release builds hide the target.</summary>
    public bool isActive = IsDevelopmentBuild;

#if DEBUG
    public const bool IsDevelopmentBuild = true;
#else
    public const bool IsDevelopmentBuild = false;
#endif

    protected override void OnEnable()
    {
        if (!isActive)
            _target?.SetActive(false);
    }
}
