using Orlix;

/// <summary>A shared boolean variable; stored as the integer 1 or 0.</summary>
public sealed class BoolVar(string name) : VarBase(name)
{
    private bool _value;

    public Notification OnChange { get; } = new();

    /// <summary>The value on reset and, when stored, for a missing entry; also the value before the first load.</summary>
    public bool StartingValue
    {
        get;
        init
        {
            field = value;
            _value = value;
        }
    }

    /// <summary>The value just before the last assignment, even one that did not change it.</summary>
    public bool PreviousValue { get; set; }

    public bool Value
    {
        get => _value;
        set
        {
            PreviousValue = _value;
            if (value == _value)
                return;
            _value = value;
            if (saveToPlayerPrefs)
                PlayerPrefs.SetInt(name, value ? 1 : 0);
            OnChange.Raise();
        }
    }

    public void ResetValue() => Value = StartingValue;

    // Without a stored entry to read, the value is kept as it is: booleans are never reset on load or unload.
    protected override void OnLoad()
    {
        if (saveToPlayerPrefs && !syncToCloud)
            _value = PlayerPrefs.GetInt(name, StartingValue ? 1 : 0) == 1;
    }

    protected override void OnUnload()
    {
    }
}
