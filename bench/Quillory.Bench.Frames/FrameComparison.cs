using System.Diagnostics;
using System.Globalization;
using System.Text;
using Quillory.App.Gallery;
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.Input;
using Quillory.Engine.Raylib.Hosting;
using Quillory.Engine.Rendering;

namespace Quillory.Bench.Frames;

/// <summary>Alternates blocks of bare frames and gallery frames and keeps each frame's wall time under its own name.</summary>
internal sealed class FrameComparison(int blocks, int framesPerBlock, int warmupFrames)
{
    private readonly List<double> _bare = [];
    private readonly List<double> _gallery = [];
    private readonly List<double> _galleryStep = [];
    private readonly List<double> _galleryDraw = [];

    public int TotalFrames => 2 * warmupFrames + blocks * 2 * framesPerBlock;

    private int WarmupFrames => warmupFrames;

    public IFrameLoop CreateLoop(RaylibPlatform platform) => new Alternating(this, new BareFrame(platform.Graphics), GalleryApp.CreateWorld(platform).Loop);

    public string Report()
    {
        var text = new StringBuilder();
        var bare = Summary("bare frame (one full-screen texture)", _bare, text);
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

    private sealed class Alternating(FrameComparison owner, IFrameLoop bare, IFrameLoop gallery) : IFrameLoop
    {
        private int _frame = -1;

        public bool QuitRequested => false;

        public void Step(InputSnapshot input, double realDeltaSeconds)
        {
            // The time handed to this step is how long the previous frame took, input to present.
            if (_frame >= 2 * owner.WarmupFrames)
                (owner.IsGallery(_frame) ? owner._gallery : owner._bare).Add(realDeltaSeconds);
            _frame++;
            var started = Stopwatch.GetTimestamp();
            Current.Step(InputSnapshot.None, realDeltaSeconds);
            if (_frame >= 2 * owner.WarmupFrames && owner.IsGallery(_frame))
                owner._galleryStep.Add(Stopwatch.GetElapsedTime(started).TotalSeconds);
        }

        public void Render(IRenderer renderer)
        {
            var started = Stopwatch.GetTimestamp();
            Current.Render(renderer);
            if (_frame >= 2 * owner.WarmupFrames && owner.IsGallery(_frame))
                owner._galleryDraw.Add(Stopwatch.GetElapsedTime(started).TotalSeconds);
        }

        public void OnFocusChanged(bool hasFocus) => gallery.OnFocusChanged(hasFocus);

        public void OnPauseChanged(bool paused) => gallery.OnPauseChanged(paused);

        public void OnQuit()
        {
            bare.OnQuit();
            gallery.OnQuit();
        }

        private IFrameLoop Current => owner.IsGallery(_frame) ? gallery : bare;
    }

    /// <summary>The baseline: the canvas cleared and one texture drawn over all of it.</summary>
    private sealed class BareFrame(IGraphicsResources graphics) : IFrameLoop
    {
        private ITexture? _texture;

        public bool QuitRequested => false;

        public void Step(InputSnapshot input, double realDeltaSeconds)
        {
        }

        public void Render(IRenderer renderer)
        {
            _texture ??= graphics.CreateTexture(540, 960, Gradient());
            renderer.Clear(Color.Black);
            renderer.DrawTexture(_texture, new Rect(0, 0, 540, 960), new Rect(0, 0, 540, 960), Color.White);
        }

        public void OnFocusChanged(bool hasFocus)
        {
        }

        public void OnPauseChanged(bool paused)
        {
        }

        public void OnQuit()
        {
            if (_texture is not null)
                graphics.Release(_texture);
            _texture = null;
        }

        private static byte[] Gradient()
        {
            var pixels = new byte[540 * 960 * 4];
            for (var y = 0; y < 960; y++)
            {
                for (var x = 0; x < 540; x++)
                {
                    var i = (y * 540 + x) * 4;
                    pixels[i] = (byte)(x * 255 / 539);
                    pixels[i + 1] = (byte)(y * 255 / 959);
                    pixels[i + 2] = 160;
                    pixels[i + 3] = 255;
                }
            }
            return pixels;
        }
    }
}
