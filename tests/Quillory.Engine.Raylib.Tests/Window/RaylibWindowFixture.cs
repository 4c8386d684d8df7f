using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Quillory.Engine.Raylib.Rendering;
using Quillory.Engine.Raylib.Text;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Quillory.Engine.Raylib.Tests.Window;

/// <summary>
/// One hidden raylib window on a private Xvfb display for the whole collection. OpenGL calls must
/// come from the thread that made the context, so every test body runs on the fixture's own thread.
/// </summary>
public sealed partial class RaylibWindowFixture : IDisposable
{
    private readonly XvfbDisplay _display;
    private readonly BlockingCollection<Action> _work = [];
    private readonly Thread _thread;
    private RaylibGraphics? _graphics;

    public RaylibWindowFixture()
    {
        _display = XvfbDisplay.Start();
        // GLFW reads DISPLAY from the C environment, which Environment.SetEnvironmentVariable does not touch.
        SetEnv("DISPLAY", _display.Display, 1);
        _thread = new Thread(Pump) { IsBackground = true, Name = "raylib window" };
        _thread.Start();
        Run(() =>
        {
            Rl.SetTraceLogLevel(TraceLogLevel.Warning);
            Rl.SetConfigFlags(ConfigFlags.HiddenWindow);
            Rl.InitWindow(64, 64, "window tests");
            if (!Rl.IsWindowReady())
                throw new InvalidOperationException($"raylib could not open a window on {_display.Display}");
            _graphics = new RaylibGraphics(FontLocator.FindRegular(), FontLocator.FindBold());
        });
    }

    public RaylibGraphics Graphics => _graphics ?? throw new InvalidOperationException("The window is not open");

    /// <summary>Runs body on the window thread and rethrows what it threw.</summary>
    public void Run(Action body)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _work.Add(() =>
        {
            try
            {
                body();
                done.SetResult();
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        done.Task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        Run(() =>
        {
            _graphics?.Dispose();
            Rl.CloseWindow();
        });
        _work.CompleteAdding();
        _thread.Join();
        _display.Dispose();
    }

    private void Pump()
    {
        foreach (var action in _work.GetConsumingEnumerable())
            action();
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}

[CollectionDefinition(Name)]
public sealed class RaylibWindowCollection : ICollectionFixture<RaylibWindowFixture>
{
    public const string Name = "raylib window";
}
