using System.Text.Json;
using Quillory.Server.Wire;

namespace Quillory.Server.Config;

/// <summary>
/// A JSON file the operators edit while the server runs: re-read when it changes (checked at most once a second),
/// the defaults while it is missing, and the last good content while it does not parse.
/// </summary>
internal sealed class OperatorFile<T>(string path, T fallback, ILogger logger) where T : class
{
    private readonly T _defaults = fallback;
    private const long CheckIntervalMs = 1000;
    private readonly Lock _gate = new();
    private T _current = fallback;
    private (DateTime Written, long Length)? _loadedStamp;
    private long _nextCheck;

    public T Current
    {
        get
        {
            var now = Environment.TickCount64;
            if (now < Volatile.Read(ref _nextCheck))
                return Volatile.Read(ref _current);
            lock (_gate)
            {
                if (now >= _nextCheck)
                {
                    Refresh();
                    Volatile.Write(ref _nextCheck, now + CheckIntervalMs);
                }
                return _current;
            }
        }
    }

    private void Refresh()
    {
        var file = new FileInfo(path);
        if (!file.Exists)
        {
            _current = _defaults;
            _loadedStamp = null;
            return;
        }
        var stamp = (file.LastWriteTimeUtc, file.Length);
        if (stamp == _loadedStamp)
            return;
        try
        {
            _current = JsonSerializer.Deserialize<T>(File.ReadAllBytes(path), WireJson.OperatorFileOptions) ?? _defaults;
            _loadedStamp = stamp;
        }
        catch (Exception error) when (error is JsonException or IOException)
        {
            logger.OperatorFileUnread(path, error.Message);
        }
    }
}
