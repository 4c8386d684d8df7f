using System.Numerics;
using Quillory.Engine.Content;

namespace Quillory.Engine.Scratch;

/// <summary>
/// A scratchable cover over a rectangle of the canvas: the pointer's strokes erase its coverage mask and
/// the erased fraction is reported while the player scratches. The component layer feeds it pointer
/// samples and calls <see cref="Update"/> once a frame.
/// </summary>
public sealed class ScratchSurface
{
    private Vector2 _lastPoint;

    public ScratchSurface(Rect rect, ScratchSurfaceOptions? options = null)
    {
        Options = options ?? new ScratchSurfaceOptions();
        Rect = rect;
        BrushRadius = Options.BrushRadius;
        Mask = new CoverageMask(rect.width, rect.height, Options.CellSize);
        Progress = new ScratchSurfaceProgress(Mask);
    }

    public ScratchSurfaceOptions Options { get; }

    /// <summary>Where the cover is on the canvas. Moving or resizing it later maps the same mask onto the new rectangle.</summary>
    public Rect Rect { get; set; }

    /// <summary>Brush radius in canvas units.</summary>
    public float BrushRadius { get; set; }

    public CoverageMask Mask { get; }
    public ScratchCard Card { get; } = new();
    public ScratchSurfaceProgress Progress { get; }

    public bool IsInitialised { get; private set; }
    public bool IsInteractable { get; private set; } = true;
    public bool IsStroking { get; private set; }

    /// <summary>The sprite that <see cref="Restart"/> puts on the cover; null restarts it without a sprite.</summary>
    public RgbaImage? ScratchSurfaceSprite { get; set; }

    /// <summary>The sprite the cover shows now (taken from <see cref="ScratchSurfaceSprite"/> at Init and Restart).</summary>
    public RgbaImage? CoverSprite { get; private set; }

    /// <summary>Counts wholesale changes of the cover's look, so the display recomposes it.</summary>
    public int CoverGeneration { get; private set; }

    /// <summary>Makes the cover ready to be scratched: whole, with its sprite.</summary>
    public void Init()
    {
        IsInitialised = true;
        Restart();
    }

    /// <summary>Once a frame: a raised first-frame flag starts the cover afresh.</summary>
    public void Update()
    {
        if (!Card.isFirstFrame) return;
        Card.isFirstFrame = false;
        IsStroking = false;
        Mask.Reset();
    }

    /// <summary>Puts the cover sprite back, discards every scratch and returns the progress to 0 (without a report).</summary>
    public void Restart()
    {
        IsStroking = false;
        CoverSprite = ScratchSurfaceSprite;
        CoverGeneration++;
        Mask.Reset();
    }

    /// <summary>Erases the whole cover at once. Not a scratch, so no progress report.</summary>
    public void Finish() => Mask.EraseAll();

    /// <summary>Touches scratch only while true; turning it off ends the stroke in progress.</summary>
    public void SetInteractivitity(bool interactable)
    {
        IsInteractable = interactable;
        if (!interactable) IsStroking = false;
    }

    public void BeginStroke(Vector2 canvasPoint)
    {
        if (!IsInitialised || !IsInteractable) return;
        IsStroking = true;
        _lastPoint = ToMask(canvasPoint);
        Erase(_lastPoint, _lastPoint);
    }

    public void ContinueStroke(Vector2 canvasPoint)
    {
        if (!IsStroking) return;
        var point = ToMask(canvasPoint);
        var from = _lastPoint;
        _lastPoint = point;
        Erase(from, point);
    }

    public void EndStroke() => IsStroking = false;

    private void Erase(Vector2 from, Vector2 to)
    {
        var radius = BrushRadius * Mask.Width / Rect.width;
        if (Mask.StampSegment(from, to, radius) > 0)
            Progress.Report();
    }

    private Vector2 ToMask(Vector2 canvasPoint) => new(
        (canvasPoint.X - Rect.x) * Mask.Width / Rect.width,
        (canvasPoint.Y - Rect.y) * Mask.Height / Rect.height);
}
