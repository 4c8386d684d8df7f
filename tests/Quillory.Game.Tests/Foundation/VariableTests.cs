/*
 * Checks how named variables load, change, notify, save and unload, and how GameVariables
 * registers and finds them. PlayerPrefs and CloudSync are static, so each test class constructor
 * installs a new in-memory store, and the test that uses the sync notification unloads its
 * variables in a finally block. In the first class, Loaded prepares a variable, Watch turns its
 * notifications into labels in _raised, and _store shows what was written.
 */
using Orlix;
using Quillory.Engine.Storage;

namespace Quillory.Game.Tests.Foundation;

public sealed class VariableTests
{
    private readonly MemoryKeyValueStore _store = new();
    private readonly GameVariables _variables = new();
    private readonly List<string> _raised = [];

    /// <summary>
    /// Must run before a variable loads or saves. The variables go through the static PlayerPrefs,
    /// while the tests inspect the same store through _store.
    /// </summary>
    public VariableTests() => PlayerPrefs.Use(_store);

    /// <summary>
    /// Registers the variable and then loads that one alone, so its value is settled before the
    /// test assigns anything. Returning the concrete type lets the caller keep using the members of
    /// its kind.
    /// </summary>
    private T Loaded<T>(T variable)
        where T : VarBase
    {
        _variables.Add(variable);
        variable.Load();
        return variable;
    }

    private void Watch(NumberVar<int> v) => Watch(v.OnChange, v.OnChangeDoubled);

    private void Watch(NumberVar<float> v) => Watch(v.OnChange, v.OnChangeDoubled);

    /// <summary>
    /// The bool and text tests pass only OnChange, so doubled stays null for them and only "normal"
    /// can be recorded.
    /// </summary>
    private void Watch(Notification normal, Notification? doubled = null)
    {
        normal.Add(() => _raised.Add("normal"));
        doubled?.Add(() => _raised.Add("doubled"));
    }

    [Fact]
    public void Assigning_the_current_value_again_only_updates_the_previous_value()
    {
        var i = Loaded(new IntVar("i") { StartingValue = 5, saveToPlayerPrefs = true });
        var f = Loaded(new FloatVars("f") { saveToPlayerPrefs = true });
        var b = Loaded(new BoolVar("b") { saveToPlayerPrefs = true });
        var s = Loaded(new StringVar("s") { saveToPlayerPrefs = true });
        i.Value = 7;
        // Brings the value back to 5, so the assignment of 5 further down repeats the current
        // value and not merely the starting value.
        i.ChangeValueWithoutDelegate(5);
        // Clears what the two changes above saved and flushes, so IsDirty starts out false and a
        // write by the repeated assignments would show.
        _store.DeleteAll();
        _store.Flush();
        Watch(i);
        Watch(f);
        Watch(b.OnChange);
        Watch(s.OnChange);
        // Gives each previous value something different from the current one, so the assertions
        // can see the repeated assignment overwrite it: for i, -1 becomes 5.
        i.PreviousValue = -1;
        f.PreviousValue = -1;
        b.PreviousValue = true;

        i.Value = 5;
        f.Value = 0f;
        b.Value = false;
        s.Value = "";

        Assert.Equal(5, i.PreviousValue);
        Assert.Equal(0f, f.PreviousValue);
        Assert.False(b.PreviousValue);
        Assert.Empty(_raised);
        Assert.False(_store.IsDirty);
    }

    [Fact]
    public void A_change_is_stored_under_the_name_and_raised_after_the_value_is_updated()
    {
        var i = Loaded(new IntVar("TotalTokens") { StartingValue = 10, saveToPlayerPrefs = true });
        var f = Loaded(new FloatVars("Money") { saveToPlayerPrefs = true });
        var b = Loaded(new BoolVar("Flag") { saveToPlayerPrefs = true });
        var s = Loaded(new StringVar("Email") { saveToPlayerPrefs = true });
        var seen = new List<object?>();
        // Reads both values inside the listener: 1510 - 10 gives 1500 only if Value and
        // PreviousValue are both updated before the notification is raised.
        i.OnChange.Add(() => seen.Add(i.Value - i.PreviousValue));
        f.OnChange.Add(() => seen.Add(f.Value));
        b.OnChange.Add(() => seen.Add(b.Value));
        s.OnChange.Add(() => seen.Add(s.Value));

        i.Value = 1510;
        f.Value = 12.5f;
        b.Value = true;
        // SetNewValue is expected to store and notify just as an assignment to Value does.
        s.SetNewValue("a@b.cd");

        Assert.Equal([1500, 12.5f, true, "a@b.cd"], seen);
        Assert.Equal(1510, _store.GetInt("TotalTokens"));
        Assert.Equal(12.5f, _store.GetFloat("Money"));
        // A bool is stored as an int, with 1 for true.
        Assert.Equal(1, _store.GetInt("Flag"));
        Assert.Equal("a@b.cd", _store.GetString("Email"));
    }

    [Fact]
    public void Variables_without_saving_never_touch_the_store()
    {
        var i = Loaded(new IntVar("i"));
        var s = Loaded(new StringVar("s"));

        i.Value = 3;
        s.Value = "x";

        Assert.False(_store.HasKey("i"));
        Assert.False(_store.HasKey("s"));
    }

    [Fact]
    public void The_special_setters_pick_the_notification_and_a_plain_assignment_raises_the_normal_one_again()
    {
        var i = Loaded(new IntVar("i") { saveToPlayerPrefs = true });
        var f = Loaded(new FloatVars("f"));
        Watch(i);
        Watch(f);

        i.ChangeValueWithoutDelegate(1);
        f.ChangeValueWithoutDelegate(1f);
        Assert.Empty(_raised);
        // Skipping the notification does not skip saving.
        Assert.Equal(1, _store.GetInt("i"));

        // The value goes from 1 to 2, so PreviousValue becomes 1. Each variable raises only its
        // doubled notification, which gives two labels in all.
        i.ChangeValueWithDoubleDelegate(2);
        f.ChangeValueWithDoubleDelegate(2f);
        Assert.Equal(["doubled", "doubled"], _raised);
        Assert.Equal(1, i.PreviousValue);

        _raised.Clear();
        i.Value = 3;
        // Increment takes the 2 set above to 3 and must raise the normal notification, although
        // the change before it raised the doubled one.
        f.Increment();
        Assert.Equal(["normal", "normal"], _raised);
        Assert.Equal(3f, f.Value);
    }

    [Fact]
    public void The_doubled_setter_with_an_unchanged_value_raises_nothing_and_leaves_the_normal_notification_working()
    {
        var i = Loaded(new IntVar("i") { StartingValue = 4 });
        Watch(i);

        // The value is already 4, so nothing is raised. The request for the doubled notification
        // must not linger either: the Decrement to 3 has to raise the normal one.
        i.ChangeValueWithDoubleDelegate(4);
        i.Decrement();

        Assert.Equal(["normal"], _raised);
        Assert.Equal(3, i.Value);
    }

    /// <summary>
    /// Each row holds a description, a factory, a reader that casts to the right kind, and the
    /// expected value. Names starting with "stored-" match entries the theory writes before
    /// loading; the others have none. An int starting at 7 thus loads 42 when it is saved, but 7
    /// when it is also synced to the cloud, whereas a text reads its entry in both cases.
    /// </summary>
    public static TheoryData<string, Func<VarBase>, Func<VarBase, object?>, object?> LoadCases() => new()
    {
        { "saved int without entry takes its starting value", () => new IntVar("i") { StartingValue = 7, saveToPlayerPrefs = true }, v => ((IntVar)v).Value, 7 },
        { "saved float without entry takes 0", () => new FloatVars("f") { StartingValue = 7f, saveToPlayerPrefs = true }, v => ((FloatVars)v).Value, 0f },
        { "saved bool without entry takes its starting value", () => new BoolVar("b") { StartingValue = true, saveToPlayerPrefs = true }, v => ((BoolVar)v).Value, true },
        { "saved text without entry takes the empty text", () => new StringVar("s") { StartingValue = "x", saveToPlayerPrefs = true }, v => ((StringVar)v).Value, "" },
        { "unsaved text takes its starting value", () => new StringVar("s") { StartingValue = "x" }, v => ((StringVar)v).Value, "x" },
        { "saved int with entry", () => new IntVar("stored-i") { StartingValue = 7, saveToPlayerPrefs = true }, v => ((IntVar)v).Value, 42 },
        { "saved float with entry", () => new FloatVars("stored-f") { StartingValue = 7f, saveToPlayerPrefs = true }, v => ((FloatVars)v).Value, 4.5f },
        { "saved bool reads only 1 as true", () => new BoolVar("stored-b2") { StartingValue = true, saveToPlayerPrefs = true }, v => ((BoolVar)v).Value, false },
        { "saved text with entry", () => new StringVar("stored-s") { saveToPlayerPrefs = true }, v => ((StringVar)v).Value, "kept" },
        { "cloud-owned int ignores its entry", () => new IntVar("stored-i") { StartingValue = 7, saveToPlayerPrefs = true, syncToCloud = true }, v => ((IntVar)v).Value, 7 },
        { "cloud-owned bool ignores its entry", () => new BoolVar("stored-b1") { saveToPlayerPrefs = true, syncToCloud = true }, v => ((BoolVar)v).Value, false },
        { "cloud-owned text still reads its entry", () => new StringVar("stored-s") { saveToPlayerPrefs = true, syncToCloud = true }, v => ((StringVar)v).Value, "kept" },
    };

    [Theory]
    [MemberData(nameof(LoadCases))]
    public void Loading_takes_the_value_by_kind_and_flags(string _, Func<VarBase> create, Func<VarBase, object?> read, object? expected)
    {
        // The entries have to be in place before LoadAll reads them. The 2 under "stored-b2" shows
        // that a bool is compared with 1 and not just tested for being non-zero.
        _store.SetInt("stored-i", 42);
        _store.SetFloat("stored-f", 4.5f);
        _store.SetInt("stored-b1", 1);
        _store.SetInt("stored-b2", 2);
        _store.SetString("stored-s", "kept");
        // The factory runs here, so each case gets an unloaded variable of its own, which is then
        // the only one in _variables.
        _variables.Add(create());

        _variables.LoadAll();

        Assert.Equal(expected, read(_variables.All[0]));
    }

    [Fact]
    public void Unloading_resets_only_numbers_that_are_neither_saved_nor_cloud_owned_and_does_so_silently()
    {
        var plain = _variables.Add(new IntVar("plain") { StartingValue = 1 });
        var plainFloat = _variables.Add(new FloatVars("plainFloat") { StartingValue = 1f });
        var saved = _variables.Add(new IntVar("saved") { StartingValue = 1, saveToPlayerPrefs = true });
        var cloud = _variables.Add(new IntVar("cloud") { StartingValue = 1, syncToCloud = true });
        var flag = _variables.Add(new BoolVar("flag"));
        var text = _variables.Add(new StringVar("text") { StartingValue = "a" });
        _variables.LoadAll();
        plain.Value = saved.Value = cloud.Value = 9;
        plainFloat.Value = 9f;
        flag.Value = true;
        text.Value = "b";
        // Attached after the assignments above, so a label in _raised could come only from
        // unloading.
        Watch(plain);

        _variables.UnloadAll();

        Assert.Empty(_raised);
        Assert.Equal((1, 1f, 9, 9, true, "b"), (plain.Value, plainFloat.Value, saved.Value, cloud.Value, flag.Value, text.Value));

        // Loading again gives the text its starting value "a", but leaves cloud at 9 and flag at
        // true. The saved int has 9 in the store from its assignment.
        _variables.LoadAll();
        Assert.Equal((1, 9, 9, true, "a"), (plain.Value, saved.Value, cloud.Value, flag.Value, text.Value));
    }

    /// <summary>
    /// Counts the calls to ParseCloudString and does nothing on load or unload, so Parsed shows
    /// exactly how often the base class passed on the sync.
    /// </summary>
    private sealed class ProbeVar(string name) : VarBase(name)
    {
        public int Parsed { get; private set; }

        public override void ParseCloudString() => Parsed++;

        protected override void OnLoad()
        {
        }

        protected override void OnUnload()
        {
        }
    }

    [Fact]
    public void A_cloud_synced_variable_hears_the_first_sync_only_while_loaded()
    {
        var synced = _variables.Add(new ProbeVar("synced") { syncToCloud = true });
        var local = _variables.Add(new ProbeVar("local"));
        try
        {
            _variables.LoadAll();
            // A second LoadAll must not subscribe the variable twice: the first Raise still counts
            // as 1, and the one after unloading adds nothing.
            _variables.LoadAll();
            CloudSync.OnFirstSync.Raise();
            _variables.UnloadAll();
            CloudSync.OnFirstSync.Raise();

            Assert.Equal(1, synced.Parsed);
            Assert.Equal(0, local.Parsed);
        }
        finally
        {
            // The notification is static and outlives the test, so the probe must be unsubscribed
            // even when an assertion fails. After a passing run this is a second UnloadAll.
            _variables.UnloadAll();
        }
    }

    [Fact]
    public void Texts_treat_two_absent_values_as_equal_and_store_an_absent_one_as_empty()
    {
        var s = Loaded(new StringVar("s"));
        Watch(s.OnChange);
        // No starting value was given, so the loaded text is already null and this assignment is
        // no change.
        s.Value = null;
        Assert.Empty(_raised);

        var saved = Loaded(new StringVar("saved") { saveToPlayerPrefs = true });
        saved.Value = "x";
        saved.Value = null;
        // The fallback "missing" tells the two outcomes apart: it would come back if assigning
        // null had left no entry.
        Assert.Equal("", _store.GetString("saved", "missing"));
    }

    [Fact]
    public void Reset_assigns_the_starting_value_with_the_normal_notification()
    {
        var i = Loaded(new IntVar("i") { StartingValue = 3 });
        var b = Loaded(new BoolVar("b") { StartingValue = true, saveToPlayerPrefs = true });
        // Both values move away from their start before Watch is called, so _raised holds only
        // what the resets cause.
        i.Value = 8;
        b.Value = false;
        Watch(i);
        Watch(b.OnChange);

        i.ResetValue();
        b.ResetValue();

        // The int went 3, 8, 3, so its previous value is 8. The bool went true, false, true, so
        // its previous value is false.
        Assert.Equal((3, 8, true, false), (i.Value, i.PreviousValue, b.Value, b.PreviousValue));
        Assert.Equal(["normal", "normal"], _raised);
        Assert.Equal(1, _store.GetInt("b"));
    }
}

public sealed class GameVariablesTests
{
    /// <summary>
    /// Gives each test an empty store. No reference is kept, so a test that needs an entry writes
    /// it through PlayerPrefs.
    /// </summary>
    public GameVariablesTests() => PlayerPrefs.Use(new MemoryKeyValueStore());

    [Fact]
    public void Every_lookup_by_name_shares_one_instance()
    {
        var variables = new GameVariables();
        var tokens = variables.Add(new IntVar("TotalTokens"));

        Assert.Same(tokens, variables.Get<IntVar>("TotalTokens"));
        Assert.True(variables.TryGet<IntVar>("TotalTokens", out var found));
        Assert.Same(tokens, found);
    }

    [Fact]
    public void Names_are_unique_across_kinds_and_lookups_check_the_kind()
    {
        var variables = new GameVariables();
        variables.Add(new IntVar("Name"));

        Assert.Throws<ArgumentException>(() => variables.Add(new StringVar("Name")));
        // Get throws when the name exists under another kind, whereas TryGet returns false for the
        // same mismatch.
        Assert.Throws<InvalidCastException>(() => variables.Get<StringVar>("Name"));
        // Names are case-sensitive, so "name" does not find "Name".
        Assert.Throws<KeyNotFoundException>(() => variables.Get<IntVar>("name"));
        Assert.False(variables.TryGet<StringVar>("Name", out _));
    }

    [Fact]
    public void A_variable_added_after_loading_is_loaded_at_once()
    {
        // Has to be written before Add: the container is already loaded by then, so Add itself
        // reads the entry and no Load call follows.
        PlayerPrefs.SetInt("Late", 12);
        var variables = new GameVariables();
        variables.LoadAll();

        var late = variables.Add(new IntVar("Late") { saveToPlayerPrefs = true });

        Assert.True(late.IsLoaded);
        Assert.Equal(12, late.Value);
    }
}
