using System.Numerics;
using Quillory.Engine.Hosting;
using Quillory.Engine.Platform;
using Quillory.Engine.Raylib.Platform;
using Quillory.Engine.Raylib.Rendering;
using Quillory.Engine.Raylib.Text;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Quillory.Engine.Raylib.Hosting;

/// <summary>What a window run did: frames drawn, and the screenshot's error text (null when saved or not asked for).</summary>
public sealed record WindowRunSummary(int Frames, string? ScreenshotError);

/// <summary>
/// Runs a frame loop in a resizable raylib window: step, draw the 540×960 canvas straight into the window's
/// letterboxed viewport (through the canvas render texture only for a frame a capture will read). Mouse is the touch, Escape the back key, F12 the screenshot
/// key; F11 switches between the window and borderless fullscreen, which the host does itself.
/// </summary>
public sealed class RaylibWindowHost(RaylibWindowOptions options)
{
    private static readonly Vector2 CanvasSize = new(RaylibWindowOptions.CanvasWidth, RaylibWindowOptions.CanvasHeight);
    private const int MinimumWindowWidth = RaylibWindowOptions.CanvasWidth / 4;
    private const int MinimumWindowHeight = RaylibWindowOptions.CanvasHeight / 4;
    private const double NativeTrimSeconds = 10;

    /// <summary>Opens the window, builds the loop on it, runs until closed, quit or the frame limit; closes the window.</summary>
    public WindowRunSummary Run(Func<RaylibPlatform, IFrameLoop> createLoop)
    {
        // Before the window: the renderer's threads take their allocator arenas as they start.
        NativeHeap.Tune();
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        // A remembered place is applied while the window is still hidden, so it does not jump on screen.
        Rl.SetConfigFlags(options.Placement is null ? ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        // raylib saves a picture of its own on F12 into the folder current when the window opens: make that
        // a scratch folder, deleted at close, so the game's screenshot key is the one that keeps pictures.
        // The fonts' glyphs are rasterised while the window opens; only their upload waits for it.
        var fonts = new FontPreparation();
        var scratch = Directory.CreateTempSubdirectory("quillory-window-");
        var workingFolder = Environment.CurrentDirectory;
        Environment.CurrentDirectory = scratch.FullName;
        try
        {
            Rl.InitWindow(options.Width, options.Height, options.Title);
        }
        finally
        {
            Environment.CurrentDirectory = workingFolder;
        }
        if (!Rl.IsWindowReady())
        {
            DeleteScratch(scratch);
            fonts.Join().Dispose();
            throw new InvalidOperationException("Could not open a window; is there a display (DISPLAY / Xvfb)?");
        }
        try
        {
            WindowPlacement? placed = options.Placement is { } remembered ? Place(remembered) : null;
            Rl.SetExitKey(KeyboardKey.Null);
            // With a frame observer the host waits between frames itself, outside the measured part.
            Rl.SetTargetFPS(options.FramePresented is null ? options.TargetFps : 0);
            Rl.SetWindowMinSize(MinimumWindowWidth, MinimumWindowHeight);
            using var prepared = fonts.Join();
            using var graphics = new RaylibGraphics(prepared);
            using var canvas = new CaptureCanvas(graphics);
            var capture = new CanvasCapture();
            var loop = createLoop(new RaylibPlatform(graphics, new RaylibClipboard(), capture, new SystemUrlOpener()));
            return RunFrames(loop, new RaylibRenderer(CanvasSize, canvas.Get), canvas, capture, placed);
        }
        finally
        {
            Rl.CloseWindow();
            DeleteScratch(scratch);
        }
    }

    private static void DeleteScratch(DirectoryInfo scratch)
    {
        try
        {
            scratch.Delete(recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary folder left behind harms nothing.
        }
    }

    private WindowRunSummary RunFrames(IFrameLoop loop, RaylibRenderer renderer, CaptureCanvas canvas, CanvasCapture capture, WindowPlacement? placed)
    {
        var screenshotError = options.ScreenshotPath is null ? null : "The window closed before the screenshot frame";
        var focused = true;
        var minimised = false;
        var frames = 0;
        var previousTime = Rl.GetTime();
        var frameSeconds = options.TargetFps > 0 ? 1.0 / options.TargetFps : 0;
        var nextTrim = previousTime + NativeTrimSeconds;
        var placement = ReadPlacement(placed);
        options.PlacementChanged?.Invoke(placement);
        using var bare = new RawBareFrame();
        while (!Rl.WindowShouldClose())
        {
            var now = Rl.GetTime();
            var delta = now - previousTime;
            previousTime = now;

            if (Rl.IsWindowFocused() != focused)
            {
                focused = !focused;
                loop.OnFocusChanged(focused);
            }
            if (Rl.IsWindowMinimized() != minimised)
            {
                minimised = !minimised;
                loop.OnPauseChanged(minimised);
            }

            if (Rl.IsKeyPressed(KeyboardKey.F11))
                Rl.ToggleBorderlessWindowed();
            if (!minimised && ReadPlacement(placement) is var current && current != placement)
            {
                placement = current;
                options.PlacementChanged?.Invoke(placement);
            }

            var letterbox = Letterbox.Fit(Rl.GetScreenWidth(), Rl.GetScreenHeight(), CanvasSize);
            loop.Step(RaylibInput.Read(letterbox), delta);

            frames++;
            var screenshotNow = options.ScreenshotPath is not null && frames == options.ScreenshotFrame;
            if (loop is IBareFrameRequests { BareFrameNext: true })
            {
                bare.Draw(letterbox);
            }
            else if (screenshotNow || capture.HasPending)
            {
                renderer.BeginFrame();
                loop.Render(renderer);
                renderer.EndFrame();
                if (screenshotNow)
                    capture.CaptureCanvas(options.ScreenshotPath!, error => screenshotError = error);
                capture.Flush(canvas.Get().Native.Texture);
                Present(canvas.Get(), letterbox);
                canvas.Release();
            }
            else
            {
                // A capture asked for while drawing is taken from the next frame, which goes through the canvas texture.
                renderer.BeginWindowFrame(letterbox.Viewport, letterbox.Scale);
                loop.Render(renderer);
                renderer.EndFrame();
                Rl.EndDrawing();
            }
            if (options.FramePresented is { } presented)
            {
                var took = Rl.GetTime() - now;
                presented(took);
                if (took < frameSeconds)
                    Rl.WaitTime(frameSeconds - took);
            }
            if (now >= nextTrim)
            {
                NativeHeap.TrimInBackground();
                nextTrim = now + NativeTrimSeconds;
            }
            if (loop.QuitRequested || frames >= options.FrameLimit)
                break;
        }
        loop.OnQuit();
        return new WindowRunSummary(frames, screenshotError);
    }

    private static bool IsFullscreen => Rl.IsWindowState(ConfigFlags.BorderlessWindowMode) || Rl.IsWindowFullscreen();

    /// <summary>The window's place now; while fullscreen, the windowed place it returns to, from before.</summary>
    private static WindowPlacement ReadPlacement(WindowPlacement? before)
    {
        if (IsFullscreen)
            return (before ?? new WindowPlacement(0, 0, Rl.GetScreenWidth(), Rl.GetScreenHeight())) with { Fullscreen = true };
        var position = Rl.GetWindowPosition();
        return new WindowPlacement((int)position.X, (int)position.Y, Rl.GetScreenWidth(), Rl.GetScreenHeight());
    }

    private WindowPlacement Place(WindowPlacement remembered)
    {
        var monitors = new List<MonitorArea>();
        for (var i = 0; i < Rl.GetMonitorCount(); i++)
        {
            var at = Rl.GetMonitorPosition(i);
            monitors.Add(new MonitorArea((int)at.X, (int)at.Y, Rl.GetMonitorWidth(i), Rl.GetMonitorHeight(i)));
        }
        var placement = WindowPlacement.Restore(remembered, monitors, (options.Width, options.Height), (MinimumWindowWidth, MinimumWindowHeight));
        Rl.SetWindowSize(placement.Width, placement.Height);
        Rl.SetWindowPosition(placement.X, placement.Y);
        Rl.ClearWindowState(ConfigFlags.HiddenWindow);
        if (placement.Fullscreen)
            Rl.ToggleBorderlessWindowed();
        return placement;
    }

    private static void Present(RaylibRenderTarget canvas, Letterbox letterbox)
    {
        Rl.BeginDrawing();
        Rl.ClearBackground(Raylib_cs.Color.Black);
        var texture = canvas.Native.Texture;
        Rl.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), letterbox.Viewport.ToRaylib(), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rl.EndDrawing();
    }

    /// <summary>The benchmarks' reference: one full-screen texture drawn straight to the window by raylib alone.</summary>
    private sealed class RawBareFrame : IDisposable
    {
        private Texture2D? _texture;

        public unsafe void Draw(Letterbox letterbox)
        {
            if (_texture is null)
            {
                var pixels = BareFrame.Pixels();
                fixed (byte* data = pixels)
                {
                    var image = new Image { Data = data, Width = BareFrame.Width, Height = BareFrame.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    _texture = Rl.LoadTextureFromImage(image);
                }
            }
            var texture = _texture.Value;
            Rl.BeginDrawing();
            Rl.ClearBackground(Raylib_cs.Color.Black);
            Rl.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), letterbox.Viewport.ToRaylib(), Vector2.Zero, 0f, Raylib_cs.Color.White);
            Rl.EndDrawing();
        }

        public void Dispose()
        {
            if (_texture is { } texture)
                Rl.UnloadTexture(texture);
        }
    }

    /// <summary>
    /// The canvas texture for the frames a capture reads, made for such a frame and given back after it: every other
    /// frame goes straight to the window, and a 540×960 target is 2 MB or more of the process on a software renderer.
    /// </summary>
    private sealed class CaptureCanvas(RaylibGraphics graphics) : IDisposable
    {
        private RaylibRenderTarget? _target;

        public RaylibRenderTarget Get() =>
            _target ??= (RaylibRenderTarget)graphics.CreateRenderTarget(RaylibWindowOptions.CanvasWidth, RaylibWindowOptions.CanvasHeight);

        public void Release()
        {
            if (_target is not null)
                graphics.Release(_target);
            _target = null;
        }

        public void Dispose() => Release();
    }

    /// <summary>The fonts prepared on a thread of their own, joined once the window is open.</summary>
    private sealed class FontPreparation
    {
        private readonly Thread _thread;
        private PreparedFonts? _fonts;
        private Exception? _error;

        public FontPreparation()
        {
            _thread = new Thread(Prepare) { IsBackground = true, Name = "font atlases" };
            _thread.Start();
        }

        public PreparedFonts Join()
        {
            _thread.Join();
            return _fonts ?? throw new InvalidOperationException("The fonts could not be prepared", _error);
        }

        [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "Whatever failed is rethrown on the window's thread by Join.")]
        private void Prepare()
        {
            try
            {
                _fonts = PreparedFonts.Prepare(FontLocator.FindRegular(), FontLocator.FindBold());
            }
            catch (Exception error)
            {
                _error = error;
            }
        }
    }
}
