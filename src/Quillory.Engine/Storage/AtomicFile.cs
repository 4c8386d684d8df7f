using System.Text;

namespace Quillory.Engine.Storage;

/// <summary>How <see cref="AtomicFile"/> writes one file.</summary>
public sealed record AtomicWriteOptions
{
    /// <summary>
    /// Only the user may read or write the file, and the folder when it is made here (Unix modes; on Windows
    /// the file keeps the folder's permissions). For secrets: keys and tokens.
    /// </summary>
    public bool OwnerOnly { get; init; }

    /// <summary>
    /// The temporary file's name is the file's with this added, so a leftover of a crashed write is known and
    /// overwritten by the next one; when null each write takes a name of its own.
    /// </summary>
    public string? TempSuffix { get; init; }
}

/// <summary>
/// Writes a file whole or not at all: the bytes go to a temporary file beside it, are forced to disk and the
/// temporary file is renamed over the old one, so a crash leaves either the old file or the new one, never a
/// torn one. A failed write removes its temporary file and throws.
/// </summary>
public static class AtomicFile
{
    private static readonly AtomicWriteOptions Plain = new();

    private const UnixFileMode OwnerOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OwnerOnlyFolder = OwnerOnlyFile | UnixFileMode.UserExecute;

    /// <summary>The temporary file a write with <paramref name="tempSuffix"/> uses for <paramref name="path"/>.</summary>
    public static string TempPath(string path, string tempSuffix) => path + tempSuffix;

    public static void WriteAllText(string path, string text, AtomicWriteOptions? options = null) =>
        WriteAllBytes(path, Encoding.UTF8.GetBytes(text), options);

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, AtomicWriteOptions? options = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        options ??= Plain;
        CreateFolder(Path.GetDirectoryName(Path.GetFullPath(path))!, options.OwnerOnly);

        var unique = options.TempSuffix is null;
        var temporary = unique ? path + "." + Guid.NewGuid().ToString("N") + ".tmp" : TempPath(path, options.TempSuffix!);
        // A name of its own is made new, so the owner-only mode is the one it is created with.
        var streamOptions = new FileStreamOptions { Mode = unique ? FileMode.CreateNew : FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (options.OwnerOnly && !OperatingSystem.IsWindows())
            streamOptions.UnixCreateMode = OwnerOnlyFile;
        try
        {
            using (var stream = new FileStream(temporary, streamOptions))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>Makes a file written earlier readable by its owner only (Unix); nothing on Windows.</summary>
    public static void RestrictToOwner(string path)
    {
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, OwnerOnlyFile);
    }

    /// <summary>Deletes a file, saying whether it is gone; a file that cannot be deleted is left.</summary>
    public static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void CreateFolder(string folder, bool ownerOnly)
    {
        if (ownerOnly && !OperatingSystem.IsWindows())
            Directory.CreateDirectory(folder, OwnerOnlyFolder);
        else
            Directory.CreateDirectory(folder);
    }
}
