/// <summary>How a <see cref="Condition"/> compares.</summary>
public enum ConditionType
{
    IsLessThan = 0,
    IsLessThanOrEqualTo = 1,
    IsEqualTo = 2,
    IsGreaterThanOrEqualTo = 3,
    IsGreaterThan = 4,
    Boolean = 5,
    OppositeBoolean = 6,
}

/// <summary>A comparison of a shared number with a constant, or a shared flag as it is or negated; configured in the scene.</summary>
public sealed class Condition
{
    public BoolVar? ThisBool;

    public IntVar? ThatNumber;

    public ConditionType Comparison;

    public int ThisNumber;

    public Notification OnSatisfied = new();

    public bool IsBoolComparison() => Comparison is ConditionType.Boolean or ConditionType.OppositeBoolean;

    public bool IsSatisfied()
    {
        var v = ThatNumber?.Value ?? 0;
        var b = ThisBool?.Value ?? false;
        switch (Comparison)
        {
            case ConditionType.IsLessThan: return v < ThisNumber;
            case ConditionType.IsLessThanOrEqualTo: return v <= ThisNumber;
            case ConditionType.IsEqualTo: return v == ThisNumber;
            case ConditionType.IsGreaterThanOrEqualTo: return v >= ThisNumber;
            case ConditionType.IsGreaterThan: return v > ThisNumber;
            case ConditionType.Boolean: return b;
            case ConditionType.OppositeBoolean: return !b;
            default:
                DebugDev.Log("is Satisfied failed");
                return false;
        }
    }
}
