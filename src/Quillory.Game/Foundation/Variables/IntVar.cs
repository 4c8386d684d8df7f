/*
 * Gives NumberVar its integer storage, read on load and written on change.
 */
using Orlix;

/// <summary>A shared 32-bit integer variable.</summary>
public sealed class IntVar(string name) : NumberVar<int>(name)
{
    /// <summary>
    /// A missing entry loads as StartingValue, not 0.
    /// </summary>
    protected override int ReadStored() => PlayerPrefs.GetInt(name, StartingValue);

    protected override void WriteStored(int value) => PlayerPrefs.SetInt(name, value);
}
