using System.Runtime.InteropServices;
using Rl = Raylib_cs.Raylib;

namespace Quillory.Engine.Raylib.Rendering;

/// <summary>OpenGL functions raylib does not wrap, read from the pointers its GL loader (glad) fills in when the window opens.</summary>
internal static unsafe class GladExports
{
    /// <summary>The function's address; zero when raylib's library or the pointer is missing, or no window has opened yet.</summary>
    public static nint Find(string glName) =>
        NativeLibrary.TryLoad("raylib", typeof(Rl).Assembly, null, out var library)
        && NativeLibrary.TryGetExport(library, "glad_" + glName, out var slot)
            ? *(nint*)slot
            : 0;
}
