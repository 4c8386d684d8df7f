using System.Diagnostics;
using System.Globalization;
using System.Text;
using Quillory.App.Gallery;
using Quillory.Engine.Hosting;
using Quillory.Engine.Input;
using Quillory.Engine.Raylib.Hosting;
using Quillory.Engine.Rendering;

namespace Quillory.Bench.Frames;

/// <summary>
/// Rotates blocks of three kinds of frame and keeps each frame's wall time under its kind: the bare raylib frame (drawn
/// by the window host with raylib alone, none of the engine's path), the same picture drawn through the engine's
/// renderer and window path (what a still screen costs there), and the widget gallery.
/// </summary>
internal sealed class FrameComparison(int blocks, int framesPerBlock, int warmupFrames)
{
    private const int Kinds = 3;
    private const int Bare = 0;
    private const int EngineBare = 1;
    private const int Gallery = 2;

    private readonly List<double>[] _whole = [[], [], []];
    private readonly List<double> _galleryStep = [];
    private readonly List<double> _galleryDraw = [];

    public int TotalFrames => Kinds * warmupFrames + blocks * Kinds * framesPerBlock;

    private int WarmupFrames => warmupFrames;

    public IFrameLoop CreateLoop(RaylibPlatform platform) => new Rotating(this, new BareFrame(platform.Graphics), GalleryApp.CreateWorld(platform).Loop);

    public string Report()
    {
        var text = new StringBuilder();
        var bare = Summary("bare raylib frame (one full-screen texture straight to the window)", _whole[Bare], text);
        var engineBare = Summary("the same picture through the engine's renderer and window path", _whole[EngineBare], text);
        var gallery = Summary("widget gallery", _whole[Gallery], text);
        Summary("  of which the gallery's update", _galleryStep, text);
        Summary("  of which the gallery's draw calls", _galleryDraw, text);
        text.Append(CultureInfo.InvariantCulture, $"p95 ratio engine path / bare: {engineBare / bare:0.00}×\n");
        text.Append(CultureInfo.InvariantCulture, $"p95 ratio gallery / bare: {gallery / bare:0.00}× (target ≤ 1.5×)");
        return text.ToString();
    }

    private static double Summary(string name, List<double> samples, StringBuilder into)
    {
        var sorted = samples.Order().ToArray();
        double At(double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
        into.Append(CultureInfo.InvariantCulture, $"{name}: {sorted.Length} frames, median {At(0.5) * 1000:0.000} ms, p95 {At(0.95) * 1000:0.000} ms, max {sorted[^1] * 1000:0.000} ms\n");
        return At(0.95);
    }

    /// <summary>Which kind frame n is: the first warm-up frames go to each kind in turn, then rotating blocks.</summary>
    private int KindOf(int frame) => frame < Kinds * warmupFrames ? frame / warmupFrames : (frame - Kinds * warmupFrames) / framesPerBlock % Kinds;

    private bool Counted(int frame) => frame >= Kinds * warmupFrames;

    private sealed class Rotating(FrameComparison owner, IFrameLoop engineBare, IFrameLoop gallery) : IFrameLoop, IBareFrameRequests
    {
        private int _frame = -1;

        public bool QuitRequested => false;

        public bool BareFrameNext => owner.KindOf(_frame) == Bare;

        public void Step(InputSnapshot input, double realDeltaSeconds)
        {
            // The time handed to this step is how long the previous frame took, input to present.
            if (_frame >= 0 && owner.Counted(_frame))
                owner._whole[owner.KindOf(_frame)].Add(realDeltaSeconds);
            _frame++;
            if (owner.KindOf(_frame) != Gallery)
                return;
            var started = Stopwatch.GetTimestamp();
            gallery.Step(InputSnapshot.None, realDeltaSeconds);
            if (owner.Counted(_frame))
                owner._galleryStep.Add(Stopwatch.GetElapsedTime(started).TotalSeconds);
        }

        public void Render(IRenderer renderer)
        {
            if (owner.KindOf(_frame) == EngineBare)
            {
                engineBare.Render(renderer);
                return;
            }
            var started = Stopwatch.GetTimestamp();
            gallery.Render(renderer);
            if (owner.Counted(_frame))
                owner._galleryDraw.Add(Stopwatch.GetElapsedTime(started).TotalSeconds);
        }

        public void OnFocusChanged(bool hasFocus) => gallery.OnFocusChanged(hasFocus);

        public void OnPauseChanged(bool paused) => gallery.OnPauseChanged(paused);

        public void OnQuit()
        {
            engineBare.OnQuit();
            gallery.OnQuit();
        }
    }
}
