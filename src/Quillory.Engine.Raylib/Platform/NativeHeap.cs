using System.Runtime.InteropServices;

namespace Quillory.Engine.Raylib.Platform;

/// <summary>
/// Tunes the C allocator that the software renderer's threads share with the runtime (glibc's mallopt): few arenas,
/// and big blocks always mapped and returned, so freed texture and staging memory leaves the process.
/// </summary>
internal static partial class NativeHeap
{
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;
    private const int ArenaMax = -8;
    private const int BigBlockBytes = 128 * 1024;

    /// <summary>Applies the settings on Linux with glibc; elsewhere, or if the C library lacks them, does nothing.</summary>
    public static void Tune()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            _ = mallopt(ArenaMax, 2);
            _ = mallopt(MmapThreshold, BigBlockBytes);
            _ = mallopt(TrimThreshold, BigBlockBytes);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: its defaults stay.
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int parameter, int value);
}
