using Quillory.Engine;
using Quillory.Engine.Content;
using Quillory.Engine.Rendering;

namespace Orlix.Minigames;

/// <summary>
/// Pictures the minigames draw for themselves (a coin, a bar, a soft glow) when the artwork bundles have none; the
/// textures belong to the object this sits on and go with it.
/// </summary>
public sealed class MinigameArt : Component
{
    private readonly List<ITexture> _textures = [];

    public Sprite Disc(int size, Color face, Color rim) => Make(size, size, (x, y) =>
    {
        var r = size / 2f;
        var d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
        return d > r ? Color.Clear : d > r * 0.8f ? rim : face;
    }, "disc");

    public Sprite Glow(int size, Color colour) => Make(size, size, (x, y) =>
    {
        var r = size / 2f;
        var d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r)) / r;
        return d >= 1f ? Color.Clear : colour.WithAlpha(colour.a * (1f - d) * (1f - d));
    }, "glow");

    public Sprite Bar(int width, int height, Color face) => Make(width, height, (x, y) =>
    {
        // Rounded ends: outside the end circles is clear.
        var r = height / 2f;
        var cx = Math.Clamp(x + 0.5f, r, width - r);
        var d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - r) * (y + 0.5f - r));
        return d > r ? Color.Clear : face;
    }, "bar");

    private Sprite Make(int width, int height, Func<int, int, Color> pixel, string name)
    {
        var image = new RgbaImage(width, height);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var c = pixel(x, y);
                image.SetPixel(x, y, Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));
            }
        }
        var texture = World.Graphics.CreateTexture(width, height, image.Pixels);
        _textures.Add(texture);
        return Sprite.Create(texture, name);
    }

    private static byte Byte(float component) => (byte)Math.Clamp(MathF.Round(component * 255f), 0f, 255f);

    protected override void OnDestroy()
    {
        foreach (var texture in _textures)
            gameObject.world?.Graphics.Release(texture);
        _textures.Clear();
    }
}
