/// <summary>The font sizes a label shrinks and grows between to fit its rectangle.</summary>
public readonly record struct FontRange(float Min, float Max);
