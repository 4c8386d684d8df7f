namespace Quillory.Engine.Rendering;

/// <summary>A texture kept in memory by the recording renderer.</summary>
public sealed class RecordedTexture(int id, int width, int height, byte[] pixels) : ITexture
{
    public int Id { get; } = id;

    public int Width { get; } = width;

    public int Height { get; } = height;

    public byte[] Pixels { get; } = pixels;

    public int UpdateCount { get; internal set; }

    public bool Released { get; internal set; }
}
