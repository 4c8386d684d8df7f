using System.Numerics;
using Quillory.Engine.Content;
using Quillory.Engine.Input;
using Quillory.Engine.Scratch;

namespace Quillory.Engine.UI;

/// <summary>
/// A scratchable cover over this object's rectangle. The pointer erases along its path while pressed
/// over the cover (a press that lands on something drawn above it does not scratch); the cover is
/// drawn by <see cref="ImageCard"/> from the coverage mask, erased cells transparent.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public sealed class ScratchCardManager : Component
{
    private ScratchSurface? _surface;
    private ScratchSurfaceOptions _options = new();
    private RgbaImage? _coverSprite;
    private bool _interactable = true;

    /// <summary>Mask resolution, brush and plain colour; read when the cover is first made.</summary>
    public ScratchSurfaceOptions options
    {
        get => _options;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (_surface is not null)
                throw new InvalidOperationException("The cover's options are fixed once it exists");
            _options = value;
        }
    }

    /// <summary>The cover's display object: active shows the cover, inactive hides it completely (and it takes no scratches).</summary>
    public GameObject ImageCard { get; private set; } = null!;

    /// <summary>The sprite Restart puts on the cover; null restarts it plain.</summary>
    public RgbaImage? ScratchSurfaceSprite
    {
        get => _coverSprite;
        set
        {
            _coverSprite = value;
            _surface?.ScratchSurfaceSprite = value;
        }
    }

    /// <summary>The cover's drawing surface: CreateRenderTexture then isFirstFrame = true starts it whole from the next frame.</summary>
    public ScratchCard Card => Surface.Card;

    /// <summary>The erased fraction now, 0 to 1 (O(1)).</summary>
    public float progress => _surface?.Progress.Value ?? 0f;

    public bool isInteractable => _interactable;

    /// <summary>The cover model this component drives (made from the current rectangle on first use).</summary>
    public ScratchSurface Surface => _surface ??= CreateSurface();

    internal ScratchSurface? SurfaceIfMade => _surface;

    /// <summary>Raised with the erased fraction after each scratch step that erased something.</summary>
    internal event Action<float>? Progressed;

    /// <summary>Makes the area ready to be scratched: whole, with its cover sprite.</summary>
    public void Init() => Surface.Init();

    /// <summary>Shows the cover again with its cover sprite, discards every scratch and returns the progress to 0.</summary>
    public void Restart()
    {
        ImageCard.SetActive(true);
        Surface.Restart();
    }

    /// <summary>Erases the whole cover at once.</summary>
    public void finish() => Surface.Finish();

    /// <summary>Touches scratch only while true.</summary>
    public void SetInteractivitity(bool interactable)
    {
        _interactable = interactable;
        _surface?.SetInteractivitity(interactable);
    }

    protected override void Awake()
    {
        var existing = transform.Find("ImageCard");
        if (existing is not null)
        {
            ImageCard = existing.gameObject;
        }
        else
        {
            ImageCard = new GameObject("ImageCard", gameObject);
            ImageCard.AddComponent<RectTransform>().Stretch();
        }
        if (ImageCard.GetComponent<ScratchCover>() is null)
            ImageCard.AddComponent<ScratchCover>();
        // The cover's texture changes under unchanged draw calls, so a cache around it must not hold it.
        if (ImageCard.GetComponent<DrawLive>() is null)
            ImageCard.AddComponent<DrawLive>();
        ImageCard.GetComponent<ScratchCover>()!.manager = this;
    }

    protected override void OnDisable() => _surface?.EndStroke();

    protected override void Update()
    {
        if (_surface is null)
            return;
        _surface.Rect = ((RectTransform)transform).worldRect;
        _surface.Update();
        var events = Input.pointerEvents;
        for (var i = 0; i < events.Count; i++)
            Feed(events[i]);
    }

    private void Feed(PointerEvent e)
    {
        var surface = _surface!;
        switch (e.phase)
        {
            case PointerPhase.Began:
                if (CanScratchAt(e.position))
                    surface.BeginStroke(e.position);
                break;
            case PointerPhase.Moved when surface.IsStroking:
                surface.ContinueStroke(e.position);
                break;
            case PointerPhase.Moved when Input.pointerHeld && CanScratchAt(e.position):
                // Sliding onto the cover with the pointer held starts scratching there.
                surface.BeginStroke(e.position);
                break;
            case PointerPhase.Ended:
                if (surface.IsStroking)
                    surface.ContinueStroke(e.position);
                surface.EndStroke();
                break;
        }
    }

    /// <summary>Over the visible cover, with nothing drawn above it taking the pointer there.</summary>
    private bool CanScratchAt(Vector2 point)
    {
        if (!_interactable || !ImageCard.activeInHierarchy)
            return false;
        for (var hit = World.EventSystem.RaycastTopmost(point); hit is not null; hit = hit.parent)
        {
            if (ReferenceEquals(hit, gameObject))
                return true;
        }
        return false;
    }

    private ScratchSurface CreateSurface()
    {
        var rect = ((RectTransform)transform).worldRect;
        var sized = rect with { width = MathF.Max(1f, rect.width), height = MathF.Max(1f, rect.height) };
        var surface = new ScratchSurface(sized, _options) { ScratchSurfaceSprite = _coverSprite };
        surface.SetInteractivitity(_interactable);
        surface.Progress.OnProgress += fraction => Progressed?.Invoke(fraction);
        return surface;
    }
}
