using Quillory.App.Headless;
using Quillory.App.TitleCard;
using Quillory.Engine.Raylib.Hosting;

namespace Quillory.App;

/// <summary>Starts the first screen in a window, or without one for headless runs.</summary>
public static class AppRunner
{
    public static int Run(AppOptions options)
    {
        if (options.HeadlessFrames is { } headlessFrames)
        {
            var font = HeadlessFont.Find();
            HeadlessRunner.Run(new TitleCardLoop(font, font), headlessFrames);
            return 0;
        }

        var host = new RaylibWindowHost(new RaylibWindowOptions
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            FrameLimit = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotFrame = options.ScreenshotFrame,
        });
        var summary = host.Run(platform => new TitleCardLoop(platform.Graphics.DefaultFont, platform.Graphics.BoldFont));
        if (summary.ScreenshotError is { } error)
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        if (options.ScreenshotPath is { } path)
            Console.WriteLine($"screenshot: {Path.GetFullPath(path)}");
        return 0;
    }
}
