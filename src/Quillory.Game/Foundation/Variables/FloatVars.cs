using Orlix;

/// <summary>A shared 32-bit float variable.</summary>
public sealed class FloatVars(string name) : NumberVar<float>(name)
{
    // A missing stored float loads as 0, not as the starting value (unlike the integer kind).
    protected override float ReadStored() => PlayerPrefs.GetFloat(name, 0f);

    protected override void WriteStored(float value) => PlayerPrefs.SetFloat(name, value);
}
