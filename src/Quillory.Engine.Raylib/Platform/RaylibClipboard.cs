using Quillory.Engine.Platform;
using Rl = Raylib_cs.Raylib;

namespace Quillory.Engine.Raylib.Platform;

/// <summary>The clipboard through the raylib window; needs the window open.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Rl.GetClipboardText_() ?? "";

    public void SetText(string text) => Rl.SetClipboardText(text);
}
