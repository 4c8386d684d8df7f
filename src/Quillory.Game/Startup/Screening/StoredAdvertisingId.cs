using Orlix;
using Quillory.Engine.Hosting;

/// <summary>
/// The desktop's advertising identifier: a random id made once and kept in the stored settings, so it is
/// stable across runs but tied to nothing else on the machine. Answered on the next frame, like a platform would.
/// </summary>
public sealed class StoredAdvertisingId(MainThreadDispatcher dispatcher) : IAdvertisingIdSource
{
    public const string PrefKey = "advertisingId";

    public bool RequestAdvertisingIdentifierAsync(Action<string, bool, string> onAnswer)
    {
        ArgumentNullException.ThrowIfNull(onAnswer);
        var id = PlayerPrefs.GetString(PrefKey, "");
        if (id.Length == 0)
        {
            id = Guid.CreateVersion7().ToString("D");
            PlayerPrefs.SetString(PrefKey, id);
        }
        dispatcher.Post(() => onAnswer(id, true, ""));
        return true;
    }
}
