/*
 * Checks PlayerPrefs against an in-memory store, looking at both what each call returns and what
 * it leaves stored. The constructor points the static PlayerPrefs at a new store before each test,
 * so entries do not carry over. A table covers the integer and boolean calls, where a missing key
 * and a stored 0 must be told apart; shorter tests cover texts, floats and the case of keys.
 */
using Orlix;
using Quillory.Engine.Storage;

namespace Quillory.Game.Tests.Foundation;

public sealed class PlayerPrefsTests
{
    private const string Key = "k";
    private readonly MemoryKeyValueStore _store = new();

    /// <summary>
    /// PlayerPrefs is static, so without this call a test would work on whichever store was set
    /// last.
    /// </summary>
    public PlayerPrefsTests() => PlayerPrefs.Use(_store);

    /// <summary>name, integer stored beforehand (null: missing), operation, its result, integer stored afterwards.</summary>
    public static TheoryData<string, int?, Func<object?>, object?, int?> IntegerCases() => new()
    {
        { "GetBool of 2 is false", 2, () => PlayerPrefs.GetBool(Key), false, 2 },
        { "GetBool of 1 is true", 1, () => PlayerPrefs.GetBool(Key), true, 1 },
        { "GetBool missing is false", null, () => PlayerPrefs.GetBool(Key), false, null },
        { "GetBool missing takes its default", null, () => PlayerPrefs.GetBool(Key, true), true, null },
        { "GetBool stored 0 ignores the default", 0, () => PlayerPrefs.GetBool(Key, true), false, 0 },
        { "ToggleBool of 2 stores 1", 2, () => PlayerPrefs.ToggleBool(Key), true, 1 },
        { "ToggleBool of 1 stores 0", 1, () => PlayerPrefs.ToggleBool(Key), false, 0 },
        { "ToggleBool missing stores 1", null, () => PlayerPrefs.ToggleBool(Key), true, 1 },
        { "ToggleBool missing with default true stores 0", null, () => PlayerPrefs.ToggleBool(Key, true), false, 0 },
        { "ToggleBool missing with default false stores 1", null, () => PlayerPrefs.ToggleBool(Key, false), true, 1 },
        { "AddInt missing starts at 0", null, () => { PlayerPrefs.AddInt(Key, 5); return null; }, null, 5 },
        { "AddInt missing starts at its default", null, () => { PlayerPrefs.AddInt(Key, 5, 10); return null; }, null, 15 },
        { "AddInt present ignores the default", 3, () => { PlayerPrefs.AddInt(Key, 5, 10); return null; }, null, 8 },
        { "AddInt negative", 3, () => { PlayerPrefs.AddInt(Key, -5); return null; }, null, -2 },
        { "SetBool true stores 1", null, () => { PlayerPrefs.SetBool(Key, true); return null; }, null, 1 },
        { "SetBool false stores 0", 7, () => { PlayerPrefs.SetBool(Key, false); return null; }, null, 0 },
        { "GetInt missing takes its default", null, () => PlayerPrefs.GetInt(Key, 4), 4, null },
        { "DeleteKey removes", 3, () => { PlayerPrefs.DeleteKey(Key); return null; }, null, null },
    };

    /// <summary>
    /// The table holds delegates, not results, so each operation runs inside the test, once the
    /// store is in place and filled.
    /// </summary>
    [Theory]
    [MemberData(nameof(IntegerCases))]
    public void Integer_and_boolean_operations(string _, int? before, Func<object?> operation, object? result, int? after)
    {
        // Null leaves the key missing, which is not the same as storing 0: with a default of true,
        // GetBool gives true for a missing key but false for a stored 0.
        if (before is { } stored)
            _store.SetInt(Key, stored);

        // Operations that return nothing yield null in the table, so one comparison serves every
        // row.
        Assert.Equal(result, operation());

        // Also proves that reading a missing key with a default does not create it.
        Assert.Equal(after.HasValue, _store.HasKey(Key));
        if (after is { } expected)
            Assert.Equal(expected, _store.GetInt(Key, int.MinValue));
    }

    [Fact]
    public void Missing_texts_and_floats_read_as_empty_and_zero_or_their_defaults()
    {
        Assert.Equal("", PlayerPrefs.GetString("none"));
        Assert.Equal("d", PlayerPrefs.GetString("none", "d"));
        Assert.Equal(0f, PlayerPrefs.GetFloat("none"));
        Assert.Equal(2.5f, PlayerPrefs.GetFloat("none", 2.5f));
    }

    [Fact]
    public void AddFloat_starts_a_missing_key_at_zero_or_its_default()
    {
        PlayerPrefs.AddFloat("a", 0.5f);
        PlayerPrefs.AddFloat("b", 0.5f, 1f);
        // The key exists by now, so the default of 100 is ignored: 1 + 0.5 + 0.25 = 1.75. These
        // fractions are exact in a float, so equality is reliable.
        PlayerPrefs.AddFloat("b", 0.25f, 100f);

        Assert.Equal(0.5f, PlayerPrefs.GetFloat("a"));
        Assert.Equal(1.75f, PlayerPrefs.GetFloat("b"));
    }

    [Fact]
    public void Keys_differing_only_in_case_are_separate_entries()
    {
        PlayerPrefs.SetInt("hasSeenGDPR", 1);
        // If case were ignored, this would overwrite the 1 stored just above with 0.
        PlayerPrefs.SetBool("HasSeenGDPR", false);

        Assert.Equal(1, PlayerPrefs.GetInt("hasSeenGDPR"));
        Assert.False(PlayerPrefs.GetBool("HasSeenGDPR"));

        PlayerPrefs.DeleteAll();
        // The store is asked directly, since reading through PlayerPrefs would give 0 for a
        // missing key as well as for a stored 0.
        Assert.False(_store.HasKey("hasSeenGDPR"));
        Assert.False(_store.HasKey("HasSeenGDPR"));
    }
}
