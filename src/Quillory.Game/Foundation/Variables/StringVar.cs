using Orlix;

/// <summary>A shared text variable; it keeps no previous value.</summary>
public sealed class StringVar(string name) : VarBase(name)
{
    private string? _value;

    public Notification OnChange { get; } = new();

    /// <summary>The value on reset and, when not stored, on load; also the value before the first load.</summary>
    public string? StartingValue
    {
        get;
        init
        {
            field = value;
            _value = value;
        }
    }

    public string? Value
    {
        get => _value;
        set
        {
            if (string.Equals(value, _value, StringComparison.Ordinal))
                return;
            _value = value;
            if (saveToPlayerPrefs)
                PlayerPrefs.SetString(name, value ?? "");
            OnChange.Raise();
        }
    }

    /// <summary>The same as assigning <see cref="Value"/>; for controls and callbacks.</summary>
    public void SetNewValue(string? newValue) => Value = newValue;

    public void ResetValue() => Value = StartingValue;

    // A stored text is read back even when the cloud also owns the value.
    protected override void OnLoad() => _value = saveToPlayerPrefs ? PlayerPrefs.GetString(name) : StartingValue;

    protected override void OnUnload()
    {
    }
}
