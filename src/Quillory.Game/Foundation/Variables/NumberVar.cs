using System.Numerics;

/// <summary>
/// The shared behaviour of the integer and float variables: a previous value, and a normal and a doubled change
/// notification chosen by the setter used.
/// </summary>
public abstract class NumberVar<T> : VarBase
    where T : struct, INumber<T>
{
    private T _value;
    private bool _fireDelegate = true;
    private bool _fireDoubleDelegate;

    protected NumberVar(string name)
        : base(name)
    {
    }

    public Notification OnChange { get; } = new();

    /// <summary>Raised instead of <see cref="OnChange"/> by <see cref="ChangeValueWithDoubleDelegate"/>.</summary>
    public Notification OnChangeDoubled { get; } = new();

    /// <summary>The value on reset and, unless stored or cloud-owned, on load; also the value before the first load.</summary>
    public T StartingValue
    {
        get;
        init
        {
            field = value;
            _value = value;
        }
    }

    /// <summary>The value just before the last assignment, even one that did not change it.</summary>
    public T PreviousValue { get; set; }

    public T Value
    {
        get => _value;
        set
        {
            PreviousValue = _value;
            if (EqualityComparer<T>.Default.Equals(value, _value))
                return;
            _value = value;
            if (saveToPlayerPrefs)
                WriteStored(value);
            if (_fireDelegate)
                OnChange.Raise();
            else if (_fireDoubleDelegate)
                OnChangeDoubled.Raise();
        }
    }

    /// <summary>Assigns without raising either notification (a server balance applied silently).</summary>
    public void ChangeValueWithoutDelegate(T value)
    {
        _fireDelegate = false;
        try
        {
            Value = value;
        }
        finally
        {
            _fireDelegate = true;
        }
    }

    /// <summary>Assigns and raises <see cref="OnChangeDoubled"/> instead of <see cref="OnChange"/> (a doubled reward).</summary>
    public void ChangeValueWithDoubleDelegate(T value)
    {
        _fireDelegate = false;
        _fireDoubleDelegate = true;
        try
        {
            Value = value;
        }
        finally
        {
            _fireDelegate = true;
            _fireDoubleDelegate = false;
        }
    }

    public void ResetValue() => Value = StartingValue;

    public void Increment() => Value = _value + T.One;

    public void Decrement() => Value = _value - T.One;

    protected override void OnLoad()
    {
        if (!syncToCloud)
            _value = saveToPlayerPrefs ? ReadStored() : StartingValue;
        _fireDelegate = true;
        _fireDoubleDelegate = false;
    }

    protected override void OnUnload()
    {
        if (!syncToCloud && !saveToPlayerPrefs)
            _value = StartingValue;
    }

    /// <summary>The stored value under the variable's name, or the kind's default when there is none.</summary>
    protected abstract T ReadStored();

    protected abstract void WriteStored(T value);
}
