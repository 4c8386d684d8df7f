using Quillory.Engine.Storage;
using Quillory.Engine.Hosting;

namespace Orlix;

/// <summary>
/// The game's typed access to the stored settings: integers, floats, texts, and booleans kept as 1 or 0.
/// The host binds the store once at start-up with <see cref="Use"/>, before any variable is loaded; the binding
/// belongs to the current world (or the world made next, when bound before there is one), so hosts side by side
/// keep their own stores.
/// </summary>
public static class PlayerPrefs
{
    private static readonly WorldLocal<IKeyValueStore?> StoreSlot = new();

    /// <summary>Binds the store every operation reads and writes from now on.</summary>
    public static void Use(IKeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        StoreSlot.Value = store;
    }

    /// <summary>The bound store, for code that needs more than these operations (e.g. whether a key exists).</summary>
    public static IKeyValueStore Store =>
        StoreSlot.Value ?? throw new InvalidOperationException("No settings store is bound; call Orlix.PlayerPrefs.Use at start-up.");

    /// <summary>True once a store is bound for this world; pieces that only decorate can skip their writes without one.</summary>
    public static bool IsBound => StoreSlot.Value is not null;

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static string GetString(string key) => Store.GetString(key);

    public static string GetString(string key, string defaultValue) => Store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static int GetInt(string key) => Store.GetInt(key);

    public static int GetInt(string key, int defaultValue) => Store.GetInt(key, defaultValue);

    public static void AddInt(string key, int increment) => AddInt(key, increment, 0);

    public static void AddInt(string key, int increment, int defaultValue) =>
        Store.SetInt(key, Store.GetInt(key, defaultValue) + increment);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static float GetFloat(string key) => Store.GetFloat(key);

    public static float GetFloat(string key, float defaultValue) => Store.GetFloat(key, defaultValue);

    public static void AddFloat(string key, float increment) => AddFloat(key, increment, 0f);

    public static void AddFloat(string key, float increment, float defaultValue) =>
        Store.SetFloat(key, Store.GetFloat(key, defaultValue) + increment);

    public static void SetBool(string key, bool value) => Store.SetInt(key, value ? 1 : 0);

    /// <summary>True only when the stored integer is exactly 1.</summary>
    public static bool GetBool(string key) => GetBool(key, false);

    public static bool GetBool(string key, bool defaultValue) => Store.GetInt(key, defaultValue ? 1 : 0) == 1;

    /// <summary>Stores 1 unless the key held exactly 1, then 0; returns the new boolean.</summary>
    public static bool ToggleBool(string key) => ToggleBool(key, false);

    public static bool ToggleBool(string key, bool defaultValue)
    {
        var toggled = Store.GetInt(key, defaultValue ? 1 : 0) != 1;
        SetBool(key, toggled);
        return toggled;
    }

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();
}
