/*
 * Checks that a drawn canvas can be saved as a PNG through CanvasCapture. Requests are made first
 * with CaptureCanvas and then served by Flush, which is given the canvas texture; each callback
 * receives null on success or an error message. The saved file is loaded again to check its size
 * and orientation.
 */
using Quillory.Engine.Raylib.Platform;
using Quillory.Engine.Raylib.Rendering;
using Rl = Raylib_cs.Raylib;

namespace Quillory.Engine.Raylib.Tests.Window;

[Collection(RaylibWindowCollection.Name)]
public sealed class CanvasCaptureTests(RaylibWindowFixture window) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("quillory-capture-").FullName;

    [Fact]
    public void The_canvas_is_saved_upright_into_a_folder_made_for_it_and_each_request_is_answered() => window.Run(() =>
    {
        var canvas = (RaylibRenderTarget)window.Graphics.CreateRenderTarget(64, 32);
        try
        {
            var renderer = new RaylibRenderer(canvas);
            renderer.BeginFrame();
            renderer.Clear(Color.Black);
            renderer.FillRect(new Rect(0, 0, 64, 8), new Color(1f, 0f, 0f));
            renderer.EndFrame();

            var capture = new CanvasCapture();
            var good = Path.Combine(_folder, "shots", "first.png");
            var answers = new List<string?>();
            // The "shots" folder does not exist yet, so the capture has to create it.
            capture.CaptureCanvas(good, answers.Add);
            capture.CaptureCanvas(Path.Combine(_folder, "first.jpg"), answers.Add);
            capture.Flush(canvas.Native.Texture);
            // A second flush must not answer again, which the count of two below proves.
            capture.Flush(canvas.Native.Texture);

            Assert.Equal(2, answers.Count);
            Assert.Null(answers[0]);
            Assert.Contains(".png", answers[1]);
            var image = Rl.LoadImage(good);
            try
            {
                Assert.Equal((64, 32), (image.Width, image.Height));
                Assert.Equal(255, Rl.GetImageColor(image, 30, 2).R);
                // Red fills only rows 0 to 7, so row 28 would be red if the image were saved
                // upside down.
                Assert.Equal(0, Rl.GetImageColor(image, 30, 28).R);
            }
            finally
            {
                Rl.UnloadImage(image);
            }
        }
        finally
        {
            window.Graphics.Release(canvas);
        }
    });

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
