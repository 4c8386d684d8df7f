/*
 * Measures whether stepping and drawing a warmed-up scene allocates managed memory. Build lays out
 * a canvas with twenty pulsing cells and four labels, and the test adds two counting systems.
 * Frame then steps the host and renders into a renderer whose methods are empty, so anything
 * counted comes from the engine or from the scene's own components. Those components must
 * therefore not allocate per frame either.
 */
using System.Collections;
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.Rendering;
using Quillory.Engine.Tweening;
using Quillory.Engine.UI;

namespace Quillory.Engine.Tests.Hosting;

public class SteadyFrameTests
{
    /// <summary>
    /// A small busy screen (moving, blinking and tweened cells, labels, a system of its own) stepped and drawn
    /// on the headless host into a renderer that keeps nothing: once warm, a frame allocates nothing at all.
    /// </summary>
    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Steady", Build);
        host.World.AddSystem(new CountingSystem());
        host.World.AddSystem(new CountingSystem());
        var renderer = new DiscardingRenderer();
        // Warm-up: one-time costs such as Start, the first layout and JIT compilation fall in
        // these frames, outside the measured span.
        for (var i = 0; i < 120; i++)
            Frame(host, renderer);

        const int frames = 300;
        // The counter covers the calling thread alone, so parallel tests don't disturb it, and
        // allocations made on other threads would not show.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
            Frame(host, renderer);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The total is compared, not the average: a single 24-byte object over 300 frames fails,
        // though the message would show it as 0.1 bytes a frame.
        Assert.True(allocated == 0, $"{allocated / (double)frames:0.#} bytes a frame");
    }

    private static void Frame(HeadlessHost host, DiscardingRenderer renderer)
    {
        host.Step();
        host.World.Loop.Render(renderer);
    }

    private static void Build(Quillory.Engine.Scene scene)
    {
        var canvas = scene.CreateGameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var grid = new GameObject("Grid", canvas);
        grid.AddComponent<RectTransform>().Stretch();
        for (var i = 0; i < 20; i++)
        {
            var cell = new GameObject($"Cell {i}", grid);
            // Five cells to a row at a pitch of 21 for a size of 20, which leaves a gap of 1. Cell
            // 7 is in column 2, row 1, so it gets x = 10 + 2 * 21 = 52 and y = 10 + 1 * 21 = 31.
            cell.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(20, 20), new Vector2(10 + i % 5 * 21, 10 + i / 5 * 21));
            // Both callbacks capture the loop variable itself, so the values are right only
            // because AddComponent runs them before the loop moves on; run later, they would see
            // 20.
            cell.AddComponent<Image>(img => img.cornerRadius = i % 2 == 0 ? 4 : 0);
            cell.AddComponent<Pulse>(p => p.Phase = i);
        }
        // Labels that stay put: text that moves is laid out again, which is the label's cost, not the frame's.
        for (var i = 0; i < 4; i++)
        {
            var label = new GameObject($"Label {i}", canvas);
            label.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(120, 30), new Vector2(10, 200 + i * 40));
            label.AddComponent<Text>(t => t.text = $"#{i} <b>win</b>");
        }
    }

    private sealed class CountingSystem : IFrameSystem
    {
        public int Ticks;

        public void Tick(FrameClock clock) => Ticks++;
    }

    /// <summary>Moves every frame and flips its image on a timer; the tween comes from the scene.</summary>
    private sealed class Pulse : Component
    {
        public int Phase;

        protected override void Start()
        {
            // The phase spreads the timers from 0.2 s for cell 0 to 0.77 s for cell 19, so the
            // cells don't all flip in the same frame.
            StartCoroutine(Flip(GetComponent<Image>()!, new WaitForSeconds(0.2f + Phase * 0.03f)));
            transform.DOScale(1.2f, 0.5f).SetLoops(-1, LoopType.PingPong);
        }

        protected override void Update() => transform.localPosition += new Vector3(MathF.Cos(Time.time + Phase), 0f, 0f);

        private static IEnumerator Flip(Image image, WaitForSeconds wait)
        {
            // Endless by design. The same wait object is yielded every time, since a new one per
            // flip would count as an allocation.
            for (var on = false; ; on = !on)
            {
                image.enabled = on;
                yield return wait;
            }
        }
    }

    private sealed class DiscardingRenderer : IRenderer
    {
        public Vector2 SurfaceSize => new(540, 960);

        public void Clear(Color color)
        {
        }

        public void FillRect(Rect rect, Color color)
        {
        }

        public void FillRoundedRect(Rect rect, float radius, Color color)
        {
        }

        public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color)
        {
        }

        public void FillCircle(Vector2 center, float radius, Color color)
        {
        }

        public void DrawTexture(ITexture texture, Rect source, Rect dest, Color tint, float rotationDegrees = 0f)
        {
        }

        public void DrawText(IFont font, string text, Vector2 position, float fontSize, Color color)
        {
        }

        public void PushScissor(Rect rect)
        {
        }

        public void PopScissor()
        {
        }

        public void BeginRenderTarget(IRenderTarget target)
        {
        }

        public void EndRenderTarget()
        {
        }
    }
}
