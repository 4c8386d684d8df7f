namespace Quillory.Engine.Platform;

/// <summary>The system clipboard, as text; the window host supplies the real one.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, or "" when it holds none.</summary>
    string GetText();

    void SetText(string text);
}
