/*
 * Builds a scene of animated cells once in a headless host, then measures single frames of it.
 * Setup loads the scene through Build and keeps the host's loop and renderer, which Frame drives
 * directly with a fixed time step. The scene lives on between invocations, so successive frames
 * catch the animations at different points. Pulse gives the cells their motion, with Phase setting
 * them apart from one another.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.Input;
using Quillory.Engine.Rendering;
using Quillory.Engine.Tweening;
using Quillory.Engine.UI;

namespace Quillory.Bench;

/// <summary>One whole frame (step and draw) of a busy headless screen.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks : IDisposable
{
    private const double FrameSeconds = 1.0 / 60.0;

    private HeadlessHost _host = null!;
    private IFrameLoop _loop = null!;
    private RecordingRenderer _renderer = null!;

    [Params(500)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { FrameSeconds = FrameSeconds });
        _host.LoadScene("Bench", Build);
        _loop = _host.World.Loop;
        _renderer = _host.Renderer;
        // These two frames run before timing, so whatever the scene does only in them stays out of
        // the figures.
        _host.StepFrames(2);
    }

    [GlobalCleanup]
    public void Dispose()
    {
        _host.Dispose();
        GC.SuppressFinalize(this);
    }

    private void Build(Scene scene)
    {
        var canvas = scene.CreateGameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var grid = new GameObject("Grid", canvas);
        grid.AddComponent<RectTransform>().Stretch();
        for (var i = 0; i < Objects; i++)
        {
            var cell = new GameObject($"Cell {i}", grid);
            // Rows hold 25 cells at a pitch of 21: cell 27 is column 2 of row 1, at (52, 31).
            cell.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(20, 20), new Vector2(10 + i % 25 * 21, 10 + i / 25 * 21));
            cell.AddComponent<Image>(img => img.cornerRadius = i % 2 == 0 ? 4 : 0);
            // Pulse comes after the RectTransform and Image because its Awake looks both up and
            // remembers the placed position.
            cell.AddComponent<Pulse>(p => p.Phase = i);
            // One cell in five carries text, which makes 100 labels for 500 objects.
            if (i % 5 == 0)
            {
                var label = new GameObject("Label", cell);
                label.AddComponent<RectTransform>().Stretch();
                label.AddComponent<Text>(t =>
                {
                    t.text = $"#{i} win";
                    t.fontSize = 8;
                    t.horizontalAlignment = HorizontalAlignment.Center;
                });
            }
        }
    }

    [Benchmark]
    public int Frame()
    {
        _renderer.Reset();
        _loop.Step(InputSnapshot.None, FrameSeconds);
        _loop.Render(_renderer);
        return _renderer.Commands.Count;
    }

    /// <summary>A cell that bobs every frame, blinks on a timer and breathes on a looping tween, like a card list's idle animation.</summary>
    private sealed class Pulse : Component
    {
        private static readonly Color On = Color.FromHex("#F5C542");
        private static readonly Color Off = Color.FromHex("#2E6BD9");

        public int Phase;
        private Image _image = null!;
        private RectTransform _rect = null!;
        private Vector2 _home;

        protected override void Awake()
        {
            _image = GetComponent<Image>()!;
            _rect = (RectTransform)transform;
            // Update offsets from this fixed point, not from the current position, so the bobbing
            // can't drift.
            _home = _rect.anchoredPosition;
        }

        protected override void Start()
        {
            StartCoroutine(Blink());
            // Half-cycles last 0.6 to 1.0 seconds; Phase 3 gives 0.9.
            transform.DOScale(1.1f, 0.6f + Phase % 5 * 0.1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.PingPong);
        }

        protected override void Update() =>
            _rect.anchoredPosition = _home + new Vector2(0, MathF.Sin(Time.time * 4f + Phase) * 2f);

        private IEnumerator Blink()
        {
            // Phase 9 waits 0.35 seconds, since 9 % 7 is 2. The one object serves all the waits of
            // this coroutine.
            var wait = new WaitForSeconds(0.25f + Phase % 7 * 0.05f);
            while (true)
            {
                _image.color = On;
                yield return wait;
                _image.color = Off;
                yield return null;
                yield return wait;
            }
        }
    }
}
