using Quillory.Engine.Content;
using Quillory.Engine.Rendering;

namespace Quillory.Engine.Scratch;

/// <summary>
/// Displays a scratch cover: an RGBA texture, one texel per mask cell, whose erased texels are transparent.
/// Each frame it uploads only the cells the mask reports as changed (and their neighbours, whose edge
/// look depends on them); it never reads the texture back. Covered cells beside erased ones are drawn as a
/// soft, slightly ragged, bright foil edge; that is look only, the mask alone decides what is erased.
/// </summary>
public sealed class ScratchCoverRenderer : IDisposable
{
    private readonly IGraphicsResources _graphics;
    private readonly ScratchSurface _surface;
    private readonly byte[] _cover;
    private byte[] _upload = [];
    private int _textureGeneration = -1;
    private int _coverGeneration = -1;

    public ScratchCoverRenderer(IGraphicsResources graphics, ScratchSurface surface)
    {
        _graphics = graphics;
        _surface = surface;
        _cover = new byte[surface.Mask.CellCount * RgbaImage.BytesPerPixel];
    }

    public ITexture? Texture { get; private set; }

    /// <summary>Brings the texture up to date with the mask; call once a frame before drawing.</summary>
    public void Sync()
    {
        var mask = _surface.Mask;
        if (_coverGeneration != _surface.CoverGeneration)
        {
            ComposeCover(_surface.CoverSprite);
            _coverGeneration = _surface.CoverGeneration;
            mask.TakeDirty();
            Upload(new PixelRect(0, 0, mask.Columns, mask.Rows));
            return;
        }
        if (Texture is null || _textureGeneration != _surface.Card.RenderTextureGeneration)
        {
            mask.TakeDirty();
            Upload(new PixelRect(0, 0, mask.Columns, mask.Rows));
            return;
        }
        var dirty = mask.TakeDirty();
        if (!dirty.IsEmpty) Upload(Grown(dirty, mask));
    }

    // One cell more on every side, inside the grid: the edge look of a cell follows its neighbours.
    private static PixelRect Grown(PixelRect dirty, CoverageMask mask)
    {
        var x = Math.Max(0, dirty.x - 1);
        var y = Math.Max(0, dirty.y - 1);
        return new PixelRect(x, y, Math.Min(mask.Columns, dirty.xMax + 1) - x, Math.Min(mask.Rows, dirty.yMax + 1) - y);
    }

    /// <summary>Draws the cover over its rectangle; the grid's overhang past the rectangle's edge is left out.</summary>
    public void Draw(IRenderer renderer, Color tint)
    {
        if (Texture is null) return;
        var mask = _surface.Mask;
        var source = new Rect(0f, 0f, mask.Width / mask.CellSize, mask.Height / mask.CellSize);
        renderer.DrawTexture(Texture, source, _surface.Rect, tint);
    }

    public void Dispose()
    {
        if (Texture is not null) _graphics.Release(Texture);
        Texture = null;
    }

    private void Upload(PixelRect region)
    {
        var pixels = Compose(region);
        var fresh = Texture is null || _textureGeneration != _surface.Card.RenderTextureGeneration;
        if (fresh)
        {
            if (Texture is not null) _graphics.Release(Texture);
            Texture = _graphics.CreateTexture(region.width, region.height, pixels);
            _textureGeneration = _surface.Card.RenderTextureGeneration;
        }
        else
        {
            _graphics.UpdateTexture(Texture!, region.x, region.y, region.width, region.height, pixels);
        }
    }

    private ReadOnlySpan<byte> Compose(PixelRect region)
    {
        var mask = _surface.Mask;
        var length = region.width * region.height * RgbaImage.BytesPerPixel;
        if (_upload.Length < length) _upload = new byte[Math.Max(length, _upload.Length * 2)];
        var target = _upload.AsSpan(0, length);
        var i = 0;
        for (var row = region.y; row < region.yMax; row++)
        {
            for (var column = region.x; column < region.xMax; column++, i += RgbaImage.BytesPerPixel)
            {
                if (mask.IsErased(column, row))
                {
                    target.Slice(i, RgbaImage.BytesPerPixel).Clear();
                }
                else
                {
                    var texel = target.Slice(i, RgbaImage.BytesPerPixel);
                    _cover.AsSpan((row * mask.Columns + column) * RgbaImage.BytesPerPixel, RgbaImage.BytesPerPixel).CopyTo(texel);
                    var open = ErasedNeighbours(mask, column, row);
                    if (open > 0) Edge(texel, open, column, row);
                }
            }
        }
        return target;
    }

    /// <summary>The cover's look at mask resolution: the sprite sampled at each cell's centre, or the plain colour.</summary>
    private void ComposeCover(RgbaImage? sprite)
    {
        var mask = _surface.Mask;
        if (sprite is null)
        {
            var plain = _surface.Options.PlainCoverColor;
            ReadOnlySpan<byte> texel = [ToByte(plain.r), ToByte(plain.g), ToByte(plain.b), ToByte(plain.a)];
            for (var i = 0; i < _cover.Length; i += RgbaImage.BytesPerPixel) texel.CopyTo(_cover.AsSpan(i));
            return;
        }
        for (var row = 0; row < mask.Rows; row++)
        {
            var y = Math.Min(sprite.Height - 1, (int)((row + 0.5f) * mask.CellSize / mask.Height * sprite.Height));
            for (var column = 0; column < mask.Columns; column++)
            {
                var x = Math.Min(sprite.Width - 1, (int)((column + 0.5f) * mask.CellSize / mask.Width * sprite.Width));
                sprite.Pixels.AsSpan((y * sprite.Width + x) * RgbaImage.BytesPerPixel, RgbaImage.BytesPerPixel)
                    .CopyTo(_cover.AsSpan((row * mask.Columns + column) * RgbaImage.BytesPerPixel));
            }
        }
    }

    private static int ErasedNeighbours(CoverageMask mask, int column, int row)
    {
        var open = 0;
        for (var dy = -1; dy <= 1; dy++)
        {
            var y = row + dy;
            if (y < 0 || y >= mask.Rows) continue;
            for (var dx = -1; dx <= 1; dx++)
            {
                var x = column + dx;
                if ((dx != 0 || dy != 0) && x >= 0 && x < mask.Columns && mask.IsErased(x, y)) open++;
            }
        }
        return open;
    }

    /// <summary>
    /// A covered cell on the edge of a scratch: fainter the more of its neighbours are gone, by a fixed
    /// per-cell amount so the edge is ragged rather than a clean circle, and lifted towards white like foil
    /// catching the light.
    /// </summary>
    private static void Edge(Span<byte> texel, int openNeighbours, int column, int row)
    {
        var share = openNeighbours / 8f;
        var grain = (uint)(column * 73856093 ^ row * 19349663) * 2654435761u >> 24;
        var ragged = 0.35f + 0.5f * (grain / 255f);
        var shine = 0.45f * share;
        for (var c = 0; c < 3; c++) texel[c] = (byte)(texel[c] + (255 - texel[c]) * shine);
        texel[3] = (byte)(texel[3] * (1f - share * ragged));
    }

    private static byte ToByte(float component) => (byte)Math.Clamp(MathF.Round(component * 255f), 0f, 255f);
}
