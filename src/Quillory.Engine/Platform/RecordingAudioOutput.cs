namespace Quillory.Engine.Platform;

/// <summary>An output that only remembers what it was told, for headless runs and tests.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    public bool Paused { get; set; }

    public bool Muted { get; set; }
}
