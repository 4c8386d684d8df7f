using BenchmarkDotNet.Attributes;
using Quillory.Engine.Content;
using Quillory.Engine.Rendering;
using Quillory.Engine.Scratch;

namespace Quillory.Bench.Scratch;

/// <summary>
/// The scratching work of one frame on a full-canvas cover: the pointer's step is stamped and the fraction
/// read, and optionally the display's changed cells are composed and handed to the graphics backend.
/// Each iteration is one second of scratching (60 frames) from a whole cover.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[InvocationCount(60, 1)]
[IterationCount(100)]
public class FrameBenchmarks : IDisposable
{
    private readonly ScratchSurface _surface;
    private readonly ScratchCoverRenderer _display;
    private int _frame;

    public FrameBenchmarks()
    {
        _surface = Covers.Create(Covers.FourTimesCard);
        _surface.ScratchSurfaceSprite = new RgbaImage(256, 256);
        _display = new ScratchCoverRenderer(new DiscardingGraphics(), _surface);
    }

    [IterationSetup]
    public void StartScratching()
    {
        _surface.Restart();
        _display.Sync();
        _frame = 0;
        _surface.BeginStroke(Covers.FramePoint(_surface.Rect, 0));
    }

    [Benchmark(Baseline = true)]
    public float StampAndFraction()
    {
        _surface.ContinueStroke(Covers.FramePoint(_surface.Rect, ++_frame));
        return _surface.Progress.Value;
    }

    [Benchmark]
    public float StampFractionAndDisplayUpdate()
    {
        _surface.ContinueStroke(Covers.FramePoint(_surface.Rect, ++_frame));
        _display.Sync();
        return _surface.Progress.Value;
    }

    [GlobalCleanup]
    public void Dispose()
    {
        _display.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Stands in for the GPU: takes the pixels and keeps nothing, so only our own work is measured.</summary>
    private sealed class DiscardingGraphics : IGraphicsResources
    {
        public ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba) => new Texture(width, height);
        public void UpdateTexture(ITexture texture, int x, int y, int width, int height, ReadOnlySpan<byte> rgba) { }
        public IRenderTarget CreateRenderTarget(int width, int height) => throw new NotSupportedException();
        public void Release(ITexture texture) { }
        public void Release(IRenderTarget target) { }
        public IFont DefaultFont => throw new NotSupportedException();

        private sealed record Texture(int Width, int Height) : ITexture;
    }
}
