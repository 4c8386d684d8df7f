namespace Quillory.Engine.Content;

/// <summary>The bytes are not a picture this engine can read (not a PNG or JPEG, damaged, or too large).</summary>
public sealed class ImageFormatException : Exception
{
    public ImageFormatException(string message) : base(message)
    {
    }

    public ImageFormatException(string message, Exception inner) : base(message, inner)
    {
    }
}
