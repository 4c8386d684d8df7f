namespace Quillory.Engine.Audio;

/// <summary>How a voice plays: volume 0..1, pitch as a speed factor (1 = as recorded), looping or once.</summary>
public readonly record struct VoiceSettings(float Volume = 1f, float Pitch = 1f, bool Loop = false);
