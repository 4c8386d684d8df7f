using System.Text;

/// <summary>Writes a file through a temporary file and a rename, so a crash never leaves a torn file under the real name.</summary>
public static class AtomicFile
{
    /// <summary>The temporary file's suffix; it has a dot, so it can never be a bundle name.</summary>
    public const string TempSuffix = ".download";

    public static void WriteAllBytes(string path, byte[] bytes)
    {
        var temp = path + TempSuffix;
        try
        {
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Encoding.UTF8.GetBytes(text));

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The write already failed; a leftover temporary file is overwritten by the next attempt.
        }
    }
}
