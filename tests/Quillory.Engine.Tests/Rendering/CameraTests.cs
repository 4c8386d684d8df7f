/*
 * Checks what Camera2D draws by reading the commands that a headless host records for a frame. The
 * constructor prepares a scene with one field, a camera inside it and a coin texture of 20 × 10
 * pixels; Place then adds coins where a test needs them. A camera draws the sprites of its own
 * field into its target, and a canvas can show that target as a texture. Other tests cover who
 * owns the targets and the mapping between viewport and world.
 */
using System.Numerics;
using Quillory.Engine.Hosting;
using Quillory.Engine.Rendering;
using Quillory.Engine.UI;
using EngineScene = Quillory.Engine.Scene;

namespace Quillory.Engine.Tests.Rendering;

/// <summary>A play field seen by a camera into a 200 × 100 target: 10 target pixels per world unit, the view 20 × 10 units.</summary>
public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private EngineScene _scene = null!;
    private GameObject _field = null!;
    private Camera2D _camera = null!;
    private Sprite _coin = null!;

    public CameraTests()
    {
        // The fields are filled inside the callback and used right after the call, so the setup
        // relies on LoadScene having run it before returning.
        _host.LoadScene("Main", scene =>
        {
            _scene = scene;
            _field = scene.CreateGameObject("Field");
            _camera = new GameObject("Camera", _field).AddComponent<Camera2D>();
        });
        _camera.CreateTargetTexture(200, 100);
        _coin = Sprite.Create(_host.Renderer.CreateTexture(20, 10, new byte[20 * 10 * 4]), "coin");
    }

    public void Dispose() => _host.Dispose();

    private SpriteRenderer Place(GameObject parent, string name, Vector2 position, int order = 0)
    {
        var item = new GameObject(name, parent);
        item.transform.localPosition = new Vector3(position, 0f);
        // At 10 pixels per unit the coin measures 2 × 1 world units, which is again 20 × 10 pixels
        // in the target.
        return item.AddComponent<SpriteRenderer>(s => (s.sprite, s.sortingOrder, s.pixelsPerUnit) = (_coin, order, 10f));
    }

    [Fact]
    public void The_camera_draws_its_fields_sprites_into_its_target_by_sorting_order_before_the_canvas_shows_it()
    {
        // The front coin is created first but has the higher order, so creation order alone would
        // draw the two the wrong way round.
        Place(_field, "front", new Vector2(1f, 2f), order: 1);
        Place(_field, "back", Vector2.Zero).flipX = true;
        Place(_field, "hidden", Vector2.Zero).enabled = false;
        // This sprite has another root than the camera, so it must not appear in the commands.
        Place(_scene.CreateGameObject("Elsewhere"), "other field", Vector2.Zero);
        var canvas = _scene.CreateGameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var view = new GameObject("View", canvas);
        view.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(200, 100), new Vector2(100, 50));
        view.AddComponent<RawImage>(r => r.texture = _camera.targetTexture!.Texture);

        var commands = _host.Render().Commands;

        var target = _camera.targetTexture;
        // World (1, 2) lands at (100 + 10, 50 + 20) = (110, 70), and taking off half the coin
        // gives the corner (100, 65). A flipped sprite shows as a negative source width. The null
        // target is the screen, cleared and drawn after the camera's target is finished.
        Assert.Equal(
        [
            (DrawKind.Clear, target, null, default, default),
            (DrawKind.Texture, target, _coin.texture, new Rect(0, 0, -20, 10), new Rect(90, 45, 20, 10)),
            (DrawKind.Texture, target, _coin.texture, new Rect(0, 0, 20, 10), new Rect(100, 65, 20, 10)),
            (DrawKind.Clear, null, null, default, default),
            (DrawKind.Texture, null, target!.Texture, new Rect(0, 0, 200, 100), new Rect(0, 0, 200, 100)),
        ], commands.Select(c => (c.Kind, c.Target, c.Texture, c.Source, c.Kind == DrawKind.Texture ? c.Rect : default)));
    }

    [Fact]
    public void Sprites_follow_the_cameras_position_and_the_transforms_scale_and_mirroring()
    {
        _camera.transform.localPosition = new Vector3(3f, -1f, 0f);
        var sprite = Place(_field, "coin", new Vector2(3f, -1f));
        sprite.transform.localScale = new Vector3(-2f, 0.5f, 1f);

        var drawn = _host.Render().Commands.Single(c => c.Kind == DrawKind.Texture);

        // Camera and coin share a position, so the coin is centred at (100, 50). Scaled to 40 × 5
        // its corner is (80, 47.5). The negative scale mirrors the source and leaves the drawn
        // width positive.
        Assert.Equal(new Rect(80, 47.5f, 40, 5), drawn.Rect);
        Assert.Equal(new Rect(0, 0, -20, 10), drawn.Source);
    }

    [Fact]
    public void The_camera_releases_the_targets_it_made_and_a_copy_does_not_share_them()
    {
        _camera.CreateTargetTexture(64, 64);
        // The constructor has already made one target, so a count of 1 means the second call
        // released the first.
        Assert.Equal(1, _host.Renderer.LiveRenderTargetCount);

        var copy = EngineObject.Instantiate(_field).GetComponentInChildren<Camera2D>()!;
        Assert.Null(copy.targetTexture);
        // The original camera still clears its target. The copy has none and adds no clear of its
        // own, so destroying one cannot release the other's texture.
        Assert.Single(_host.Render().Commands, c => c.Kind == DrawKind.Clear && c.Target is not null);

        EngineObject.Destroy(_field);
        _host.Step();
        Assert.Equal(0, _host.Renderer.LiveRenderTargetCount);
    }

    [Theory]
    [InlineData(0f, 0f, -7f, -6f)]
    [InlineData(1f, 1f, 13f, 4f)]
    [InlineData(0.5f, 0.5f, 3f, -1f)]
    [InlineData(0f, 0.5f, -7f, -1f)]
    public void Viewport_points_map_to_the_edges_of_the_view_and_back(float vx, float vy, float wx, float wy)
    {
        // The view is 20 × 10 units around (3, -1), so it runs from x -7 to 13 and y -6 to 4, with
        // viewport (0, 0) at the lower left.
        _camera.transform.localPosition = new Vector3(3f, -1f, 0f);

        var world = _camera.ViewportToWorldPoint(new Vector3(vx, vy, 0f));

        Assert.Equal(new Vector3(wx, wy, 0f), world);
        Assert.Equal(new Vector3(vx, vy, 0f), _camera.WorldToViewportPoint(world));
    }
}
