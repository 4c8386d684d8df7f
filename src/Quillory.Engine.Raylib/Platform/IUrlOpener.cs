namespace Quillory.Engine.Raylib.Platform;

/// <summary>Opens web links in the system browser.</summary>
public interface IUrlOpener
{
    /// <summary>Opens an absolute http, https or mailto link; anything else is refused with false.</summary>
    bool Open(string url);
}
