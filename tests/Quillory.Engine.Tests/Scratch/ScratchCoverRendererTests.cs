/*
 * Checks that the scratch cover's texture follows its mask, with one texel per mask cell. A fake
 * graphics layer keeps textures as byte arrays and records creations, updates and releases, so
 * tests can check both the pixels and how much was uploaded. Strokes and restarts change the
 * surface first, and the texture changes only at the next Sync, which every test calls after its
 * setup.
 */
using System.Numerics;
using Quillory.Engine.Content;
using Quillory.Engine.Rendering;
using Quillory.Engine.Scratch;

namespace Quillory.Engine.Tests.Scratch;

public class ScratchCoverRendererTests
{
    private readonly FakeGraphics _graphics = new();
    private readonly ScratchSurface _surface;
    private readonly ScratchCoverRenderer _renderer;
    private readonly RgbaImage _sprite = new(10, 5);

    /// <summary>
    /// The test runner makes a new instance per test, so each test starts with an initialised
    /// surface, a renderer that has not synced and empty records.
    /// </summary>
    public ScratchCoverRendererTests()
    {
        // A sprite with a different colour in every pixel, so a wrong sample position shows.
        for (var y = 0; y < 5; y++)
            for (var x = 0; x < 10; x++)
                _sprite.SetPixel(x, y, (byte)(x * 20), (byte)(y * 40), 77, 200);
        // A 100 by 50 cover with 2-unit cells gives 50 by 25 texels. The sprite is set before Init
        // so that the first cover already uses it.
        _surface = new ScratchSurface(new Rect(0, 0, 100, 50), new ScratchSurfaceOptions { CellSize = 2, BrushRadius = 6 })
        {
            ScratchSurfaceSprite = _sprite,
        };
        _surface.Init();
        _renderer = new ScratchCoverRenderer(_graphics, _surface);
    }

    [Fact]
    public void The_first_sync_creates_a_texel_per_cell_showing_the_sprite()
    {
        _renderer.Sync();

        var texture = Assert.Single(_graphics.Created);
        Assert.Equal((50, 25), (texture.Width, texture.Height));
        AssertTextureShowsCover(texture);
    }

    [Fact]
    public void After_a_stroke_only_the_changed_cells_are_uploaded_and_they_turn_transparent()
    {
        _renderer.Sync();
        _surface.BeginStroke(new(20, 20));
        _surface.ContinueStroke(new(60, 30));
        // Dirty is read here without being taken, because Sync needs it to find the changed region
        // and leaves nothing for a later read.
        var changed = _surface.Mask.Dirty;

        _renderer.Sync();

        var upload = Assert.Single(_graphics.Updates);
        // The changed cells and a ring round them, whose edge look follows them.
        Assert.Equal(new PixelRect(changed.x - 1, changed.y - 1, changed.width + 2, changed.height + 2), upload);
        // Half of the 1250 texels is 625, so the upload must stay well short of a full redraw.
        Assert.True(upload.width * upload.height < 50 * 25 / 2);
        AssertTextureShowsCover(_graphics.Created[0]);

        // Nothing changed since the last Sync, so the list must still hold the one earlier update.
        _renderer.Sync();
        Assert.Single(_graphics.Updates);
    }

    [Fact]
    public void Restart_with_another_sprite_redraws_the_whole_cover()
    {
        _renderer.Sync();
        _surface.BeginStroke(new(50, 25));
        var other = new RgbaImage(2, 2);
        // Just the last pixel is set, so the texel at (0, 0) is transparent because of the sprite,
        // not because of a scratch, and the far corner is opaque red.
        other.SetPixel(1, 1, 255, 0, 0);
        _surface.ScratchSurfaceSprite = other;

        _surface.Restart();
        _renderer.Sync();

        // The cover keeps its size, so the existing texture is updated in full and no second one
        // is created.
        Assert.Equal(new PixelRect(0, 0, 50, 25), Assert.Single(_graphics.Updates));
        var texture = _graphics.Created[0];
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, texture.Texel(0, 0));
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, texture.Texel(49, 24));
    }

    [Fact]
    public void Without_a_cover_sprite_the_cover_is_the_plain_colour()
    {
        _surface.ScratchSurfaceSprite = null;
        _surface.Restart();

        _renderer.Sync();

        // A single texel away from the border stands for the whole cover, as no stroke has been
        // made that could lighten or clear it.
        Assert.Equal(new byte[] { 192, 192, 200, 255 }, _graphics.Created[0].Texel(7, 7));
    }

    [Fact]
    public void A_new_render_texture_replaces_the_old_one_and_disposing_releases_it()
    {
        _renderer.Sync();
        var first = _renderer.Texture;

        _surface.Card.CreateRenderTexture();
        // The new render texture, this flag and the surface's Update must come in this order
        // before Sync, which then creates a second texture and releases the first.
        _surface.Card.isFirstFrame = true;
        _surface.Update();
        _renderer.Sync();

        Assert.Equal([first!], _graphics.Released);
        Assert.Equal(2, _graphics.Created.Count);
        AssertTextureShowsCover(_graphics.Created[1]);

        _renderer.Dispose();
        // Releases are recorded in order, so this shows that both textures were given back once,
        // the replaced one first. The cast gives both lists the same element type.
        Assert.Equal(_graphics.Created.Cast<ITexture>(), _graphics.Released);
    }

    private static bool BesideErased(CoverageMask mask, int column, int row)
    {
        // Looks at the cell and its up to eight neighbours, with the range clipped at the mask's
        // border. For cell (0, 0) that leaves columns and rows 0 to 1.
        for (var y = Math.Max(0, row - 1); y <= Math.Min(mask.Rows - 1, row + 1); y++)
            for (var x = Math.Max(0, column - 1); x <= Math.Min(mask.Columns - 1, column + 1); x++)
                if (mask.IsErased(x, y))
                    return true;
        return false;
    }

    /// <summary>
    /// Sorts cells into three groups: erased ones must be fully transparent, those touching an
    /// erased cell get the edge look, and the rest must match the sprite exactly. With nothing
    /// erased, the whole texture is compared with the sprite.
    /// </summary>
    private void AssertTextureShowsCover(FakeTexture texture)
    {
        var mask = _surface.Mask;
        for (var row = 0; row < mask.Rows; row++)
        {
            for (var column = 0; column < mask.Columns; column++)
            {
                // Each cell covers 2 canvas units of a 100 × 50 cover drawn from a 10 × 5 sprite: 5 cells per sprite pixel.
                byte[] sprite = [(byte)(column / 5 * 20), (byte)(row / 5 * 40), 77, 200];
                // For column 12 and row 7 the sprite pixel is (2, 1), so the expected bytes are
                // 40, 40, 77, 200.
                var texel = texture.Texel(column, row);
                if (mask.IsErased(column, row))
                {
                    Assert.Equal(new byte[] { 0, 0, 0, 0 }, texel);
                }
                else if (!BesideErased(mask, column, row))
                {
                    Assert.Equal(sprite, texel);
                }
                else
                {
                    // The foil's edge: fainter and lighter than the cover, but still there.
                    Assert.InRange(texel[3], (byte)1, (byte)199);
                    // The sprite's colour channels reach at most 180, so there is room for an edge
                    // texel to be lighter in all three. Alpha is checked separately and must stay
                    // below the sprite's 200.
                    for (var c = 0; c < 3; c++)
                        Assert.True(texel[c] > sprite[c], $"edge texel {column},{row} is not lighter");
                }
            }
        }
    }

    private sealed class FakeTexture(int width, int height, byte[] pixels) : ITexture
    {
        public int Width => width;
        public int Height => height;
        public byte[] Pixels => pixels;
        /// <summary>
        /// Pixels are stored row by row with four bytes each, so texel (7, 7) of a 50-wide texture
        /// starts at byte (7 * 50 + 7) * 4 = 1428. The range returns a copy, which later updates do
        /// not change.
        /// </summary>
        public byte[] Texel(int x, int y) => pixels[((y * width + x) * 4)..((y * width + x) * 4 + 4)];
    }

    private sealed class FakeGraphics : IGraphicsResources
    {
        public List<FakeTexture> Created { get; } = [];
        public List<PixelRect> Updates { get; } = [];
        public List<ITexture> Released { get; } = [];

        public ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
        {
            Assert.Equal(width * height * 4, rgba.Length);
            // A span cannot be stored, and the caller may reuse its buffer, so the bytes are
            // copied.
            var texture = new FakeTexture(width, height, rgba.ToArray());
            Created.Add(texture);
            return texture;
        }

        public void UpdateTexture(ITexture texture, int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
        {
            // Writing to a texture after its release fails the test here, at the moment it
            // happens.
            Assert.DoesNotContain(texture, Released);
            Assert.Equal(width * height * 4, rgba.Length);
            var target = (FakeTexture)texture;
            // The incoming bytes hold just the updated rectangle without gaps, while the target's
            // rows are as wide as the texture, so the copy goes row by row.
            for (var row = 0; row < height; row++)
                rgba.Slice(row * width * 4, width * 4).CopyTo(target.Pixels.AsSpan(((y + row) * target.Width + x) * 4));
            Updates.Add(new PixelRect(x, y, width, height));
        }

        public void Release(ITexture texture) => Released.Add(texture);
        /// <summary>
        /// The cover needs textures alone, so reaching for a render target or font makes the test
        /// fail with an exception.
        /// </summary>
        public IRenderTarget CreateRenderTarget(int width, int height) => throw new NotSupportedException();
        public void Release(IRenderTarget target) => throw new NotSupportedException();
        public IFont DefaultFont => throw new NotSupportedException();
    }
}
