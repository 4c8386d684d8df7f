using Quillory.Engine.Hosting;
using Quillory.Engine.Input;

namespace Quillory.App.Headless;

/// <summary>Steps and draws a frame loop a fixed number of frames at 60 Hz with no window.</summary>
public static class HeadlessRunner
{
    private const double FrameSeconds = 1.0 / 60.0;

    public static void Run(IFrameLoop loop, int frames)
    {
        var renderer = new NullRenderer();
        for (var frame = 0; frame < frames && !loop.QuitRequested; frame++)
        {
            loop.Step(InputSnapshot.None, FrameSeconds);
            loop.Render(renderer);
        }
        loop.OnQuit();
    }
}
