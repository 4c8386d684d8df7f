namespace Quillory.Engine.Content;

/// <summary>The bytes are not a PNG this engine can read (bad signature, CRC, layout or format).</summary>
public sealed class PngFormatException : Exception
{
    public PngFormatException(string message) : base(message)
    {
    }

    public PngFormatException(string message, Exception inner) : base(message, inner)
    {
    }
}
