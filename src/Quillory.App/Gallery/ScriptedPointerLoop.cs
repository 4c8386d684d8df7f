using System.Globalization;
using System.Numerics;
using Quillory.Engine.Hosting;
using Quillory.Engine.Input;
using Quillory.Engine.Rendering;

namespace Quillory.App.Gallery;

/// <summary>
/// A pointer path for demos and window tests: pressed at the first point on a given frame, moved
/// through the others one frame per step, released a frame after the last. Outside the path the real
/// pointer is passed through.
/// </summary>
public sealed record PointerScript(IReadOnlyList<Vector2> Points, int StartFrame, int FramesPerPoint = 1)
{
    /// <summary>Reads "x1,y1:x2,y2[:...]" in canvas units.</summary>
    public static PointerScript Parse(string text, int startFrame, int framesPerPoint = 1)
    {
        var points = new List<Vector2>();
        foreach (var pair in text.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = pair.Split(',');
            if (parts.Length != 2
                || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
                throw new FormatException($"'{pair}' is not a point x,y");
            points.Add(new Vector2(x, y));
        }
        if (points.Count < 2)
            throw new FormatException("A drag needs at least two points");
        return new PointerScript(points, startFrame, Math.Max(1, framesPerPoint));
    }

    /// <summary>The scripted pointer for a 1-based frame, or null when the script is not running then.</summary>
    public (Vector2 Position, bool Down)? At(int frame)
    {
        var step = (frame - StartFrame) / FramesPerPoint;
        if (frame < StartFrame || step > Points.Count)
            return null;
        return step < Points.Count ? (Points[step], true) : (Points[^1], false);
    }
}

/// <summary>Runs a frame loop with the pointer taken from a script while the script runs.</summary>
internal sealed class ScriptedPointerLoop(IFrameLoop inner, PointerScript script) : IFrameLoop
{
    private int _frame;

    public bool QuitRequested => inner.QuitRequested;

    public void Step(InputSnapshot input, double realDeltaSeconds)
    {
        _frame++;
        if (script.At(_frame) is { } scripted)
            input = input with { PointerPosition = scripted.Position, PointerDown = scripted.Down };
        inner.Step(input, realDeltaSeconds);
    }

    public void Render(IRenderer renderer) => inner.Render(renderer);

    public void OnFocusChanged(bool hasFocus) => inner.OnFocusChanged(hasFocus);

    public void OnPauseChanged(bool paused) => inner.OnPauseChanged(paused);

    public void OnQuit() => inner.OnQuit();
}
