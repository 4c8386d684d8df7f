namespace Quillory.Engine.Content;

/// <summary>A content bundle could not be loaded; the message says which bundle and why.</summary>
public sealed class ContentLoadException : Exception
{
    public ContentLoadException(string bundleSource, string reason, Exception? inner = null)
        : base($"Content bundle '{bundleSource}' could not be loaded: {reason}", inner)
    {
        BundleSource = bundleSource;
        Reason = reason;
    }

    /// <summary>The path or description of what was being loaded.</summary>
    public string BundleSource { get; }

    public string Reason { get; }
}
