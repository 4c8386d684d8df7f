namespace Quillory.Engine.Audio;

/// <summary>The bytes are not a sound this engine can read (not a 16-bit PCM WAV, damaged, or too large).</summary>
public sealed class WavFormatException(string message) : Exception(message);
