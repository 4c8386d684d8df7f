namespace Quillory.Engine.Storage;

/// <summary>Stored settings: text keys (case-sensitive), each holding one integer, float or text.</summary>
/// <remarks>
/// Reading a key that is missing, or that holds a value of another kind, gives the default the read names.
/// Writing a key replaces whatever it held, of any kind.
/// </remarks>
public interface IKeyValueStore
{
    bool HasKey(string key);

    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>True when there are changes that <see cref="Flush"/> has not yet made durable.</summary>
    bool IsDirty { get; }

    /// <summary>Makes every change so far durable; does nothing when nothing changed.</summary>
    void Flush();
}
