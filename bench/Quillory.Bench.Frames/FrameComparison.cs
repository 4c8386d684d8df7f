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
/// Alternates blocks of bare frames (drawn by the window host with raylib alone, none of the engine's path) and gallery
/// frames, and keeps each frame's wall time under its own name.
/// </summary>
internal sealed class FrameComparison(int blocks, int framesPerBlock, int warmupFrames)
{
    private readonly List<double> _bare = [];
    private readonly List<double> _gallery = [];
    private readonly List<double> _galleryStep = [];
    private readonly List<double> _galleryDraw = [];

    public int TotalFrames => 2 * warmupFrames + blocks * 2 * framesPerBlock;

    private int WarmupFrames => warmupFrames;

    public IFrameLoop CreateLoop(RaylibPlatform platform) => new Alternating(this, GalleryApp.CreateWorld(platform).Loop);

    public string Report()
    {
        var text = new StringBuilder();
        var bare = Summary("bare raylib frame (one full-screen texture straight to the window)", _bare, text);
        var gallery = Summary("widget gallery", _gallery, text);
        Summary("  of which the gallery's update", _galleryStep, text);
        Summary("  of which the gallery's draw calls", _galleryDraw, text);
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

    /// <summary>Which loop frame n belongs to: the first warm-up frames go to each in turn, then alternating blocks.</summary>
    private bool IsGallery(int frame) => frame < 2 * warmupFrames ? frame >= warmupFrames : (frame - 2 * warmupFrames) / framesPerBlock % 2 == 1;

    private sealed class Alternating(FrameComparison owner, IFrameLoop gallery) : IFrameLoop, IBareFrameRequests
    {
        private int _frame = -1;

        public bool QuitRequested => false;

        public bool BareFrameNext => !owner.IsGallery(_frame);

        public void Step(InputSnapshot input, double realDeltaSeconds)
        {
            // The time handed to this step is how long the previous frame took, input to present.
            if (_frame >= 2 * owner.WarmupFrames)
                (owner.IsGallery(_frame) ? owner._gallery : owner._bare).Add(realDeltaSeconds);
            _frame++;
            if (!owner.IsGallery(_frame))
                return;
            var started = Stopwatch.GetTimestamp();
            gallery.Step(InputSnapshot.None, realDeltaSeconds);
            if (_frame >= 2 * owner.WarmupFrames)
                owner._galleryStep.Add(Stopwatch.GetElapsedTime(started).TotalSeconds);
        }

        public void Render(IRenderer renderer)
        {
            var started = Stopwatch.GetTimestamp();
            gallery.Render(renderer);
            if (_frame >= 2 * owner.WarmupFrames && owner.IsGallery(_frame))
                owner._galleryDraw.Add(Stopwatch.GetElapsedTime(started).TotalSeconds);
        }

        public void OnFocusChanged(bool hasFocus) => gallery.OnFocusChanged(hasFocus);

        public void OnPauseChanged(bool paused) => gallery.OnPauseChanged(paused);

        public void OnQuit() => gallery.OnQuit();
    }
}
