using System.Numerics;
using Quillory.Engine.Content;
using Quillory.Engine.Input;
using Quillory.Engine.Particles;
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
    private Vector2 _lastPointer;
    private float _strokeDistance;
    private readonly Color[] _flakeColours = [Color.White, Color.White];
    private ParticleStyle? _flakeStyle;
    private ParticleStyle? _flakeStyleSource;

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

    /// <summary>How fast the pointer moved over the cover this frame while scratching, in canvas units a second; 0 otherwise.</summary>
    public float strokeSpeed { get; private set; }

    /// <summary>Foil flakes thrown where a stroke erases, in the cover's colour at that point; none scratches plain.</summary>
    public ParticleEmitter? flakes { get; set; }

    /// <summary>How the flakes fly; their colours are taken from the cover under the pointer.</summary>
    public ParticleStyle flakeStyle { get; set; } = new()
    {
        LifetimeMin = 0.5f,
        LifetimeMax = 0.9f,
        SpeedMin = 40f,
        SpeedMax = 160f,
        SpreadDegrees = 360f,
        Gravity = new Vector2(0f, 900f),
        SizeMin = 4f,
        SizeMax = 8f,
        EndScale = 0.6f,
        SpinMin = 200f,
        SpinMax = 720f,
        Flutter = 3f,
        FadeFrom = 0.6f,
    };

    /// <summary>Flakes per erased mask cell; a short dab throws a few, a long sweep a steady trickle.</summary>
    public float flakesPerCell { get; set; } = 1f / 25f;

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
        var erasedBefore = _surface.Mask.ErasedCount;
        _strokeDistance = 0f;
        var events = Input.pointerEvents;
        for (var i = 0; i < events.Count; i++)
            Feed(events[i]);
        var dt = Time.unscaledDeltaTime;
        strokeSpeed = _surface.IsStroking || _strokeDistance > 0f ? (dt > 0f ? _strokeDistance / dt : 0f) : 0f;
        var erased = _surface.Mask.ErasedCount - erasedBefore;
        if (erased > 0 && flakes is not null)
            ThrowFlakes(erased);
    }

    private void ThrowFlakes(int erasedCells)
    {
        var count = Math.Clamp((int)MathF.Ceiling(erasedCells * flakesPerCell), 1, 12);
        var colour = CoverColourAt(_lastPointer);
        _flakeColours[0] = colour;
        // The foil's colour and a shadowed turn of it, so flakes show against the cover they fall over.
        _flakeColours[1] = Color.Lerp(colour, Color.Black, 0.4f);
        // The colour array is shared and rewritten: particles copy their colour when thrown.
        if (!ReferenceEquals(_flakeStyleSource, flakeStyle))
        {
            _flakeStyleSource = flakeStyle;
            _flakeStyle = flakeStyle with { Colors = _flakeColours };
        }
        flakes!.Emit(count, _lastPointer - flakes.rectTransform.worldRect.position, _flakeStyle);
    }

    private Color CoverColourAt(Vector2 point)
    {
        var surface = _surface!;
        if (surface.CoverSprite is not { } sprite)
            return surface.Options.PlainCoverColor;
        var rect = surface.Rect;
        var x = Math.Clamp((int)((point.X - rect.x) / rect.width * sprite.Width), 0, sprite.Width - 1);
        var y = Math.Clamp((int)((point.Y - rect.y) / rect.height * sprite.Height), 0, sprite.Height - 1);
        var i = (y * sprite.Width + x) * RgbaImage.BytesPerPixel;
        return Color.FromBytes(sprite.Pixels[i], sprite.Pixels[i + 1], sprite.Pixels[i + 2]);
    }

    private void Feed(PointerEvent e)
    {
        var surface = _surface!;
        switch (e.phase)
        {
            case PointerPhase.Began:
                if (CanScratchAt(e.position))
                {
                    surface.BeginStroke(e.position);
                    _lastPointer = e.position;
                }
                break;
            case PointerPhase.Moved when surface.IsStroking:
                surface.ContinueStroke(e.position);
                Moved(e.position);
                break;
            case PointerPhase.Moved when Input.pointerHeld && CanScratchAt(e.position):
                // Sliding onto the cover with the pointer held starts scratching there.
                surface.BeginStroke(e.position);
                _lastPointer = e.position;
                break;
            case PointerPhase.Ended:
                if (surface.IsStroking)
                {
                    surface.ContinueStroke(e.position);
                    Moved(e.position);
                }
                surface.EndStroke();
                break;
        }
    }

    private void Moved(Vector2 position)
    {
        _strokeDistance += Vector2.Distance(_lastPointer, position);
        _lastPointer = position;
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
