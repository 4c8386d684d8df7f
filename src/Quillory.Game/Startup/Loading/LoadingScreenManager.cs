using Quillory.Engine;
using Quillory.Engine.Hosting;

/// <summary>Shows and removes the in-game loading overlay around slow cloud operations.</summary>
public sealed class LoadingScreenManager : Component
{
    private static readonly WorldLocal<LoadingScreenManager?> InstanceSlot = new();
    public static LoadingScreenManager? instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    /// <summary>The overlay template.</summary>
    public GameObject? LoadingScreen;

    /// <summary>Where copies of the overlay are placed.</summary>
    public GameObject? overlayParent;

    /// <summary>The live overlay, or none.</summary>
    public GameObject? ActiveLoadingScreen { get; private set; }

    /// <summary>Shows a new copy of the overlay. A copy still showing is replaced, so an unpaired start never strands one on screen.</summary>
    public void StartLoading()
    {
        if (LoadingScreen is null)
            return;
        EndLoading();
        ActiveLoadingScreen = overlayParent is not null ? Instantiate(LoadingScreen, overlayParent) : Instantiate(LoadingScreen);
        ActiveLoadingScreen.SetActive(true);
    }

    /// <summary>Removes the live overlay, if any.</summary>
    public void EndLoading()
    {
        if (ActiveLoadingScreen is null)
            return;
        Destroy(ActiveLoadingScreen);
        ActiveLoadingScreen = null;
    }

    protected override void Awake()
    {
        if (instance is not null && !ReferenceEquals(instance, this))
        {
            Destroy(this);
            return;
        }
        instance = this;
        if (LoadingScreen is null)
            DebugDev.LogError("No loading screen prefab available... error");
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }
}
