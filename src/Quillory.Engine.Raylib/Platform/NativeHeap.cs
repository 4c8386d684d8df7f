using System.Runtime.InteropServices;

namespace Quillory.Engine.Raylib.Platform;

/// <summary>
/// Tunes the C allocator that the software renderer's threads share with the runtime (glibc's mallopt): one arena,
/// and big blocks always mapped and returned, so freed texture and staging memory leaves the process. Each further
/// arena keeps its own freed pages; the threads that allocate (the renderer's, the server's) rarely do it at once.
/// The window host also trims the heap now and then.
/// </summary>
public static partial class NativeHeap
{
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;
    private const int ArenaMax = -8;
    private const int BigBlockBytes = 128 * 1024;

    private static volatile bool _canTrim = true;

    /// <summary>
    /// Applies the settings on Linux with glibc; elsewhere, or if the C library lacks them, does nothing. Call it
    /// first thing in the process: a thread that allocated before keeps the arena it took.
    /// </summary>
    public static void Tune()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            _ = mallopt(ArenaMax, 1);
            _ = mallopt(MmapThreshold, BigBlockBytes);
            _ = mallopt(TrimThreshold, BigBlockBytes);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: its defaults stay.
        }
    }

    /// <summary>
    /// Hands the allocator's free pages back to the system (glibc's malloc_trim), off the calling thread. Freed small
    /// blocks stay in the process otherwise: a texture upload's staging and a shader compile leave megabytes behind.
    /// </summary>
    public static void TrimInBackground()
    {
        if (!OperatingSystem.IsLinux() || !_canTrim)
            return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            try
            {
                _ = malloc_trim(0);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _canTrim = false;
            }
        }, null);
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int parameter, int value);
}
