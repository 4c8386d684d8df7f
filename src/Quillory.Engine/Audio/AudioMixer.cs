namespace Quillory.Engine.Audio;

/// <summary>
/// One volume per group over every player of a world, so a setting can quiet the music and the effects
/// separately; a change reaches the voices already playing.
/// </summary>
public sealed class AudioMixer
{
    private readonly float[] _volumes = [1f, 1f];

    /// <summary>Raised after a group's volume changed.</summary>
    public event Action<AudioGroup>? Changed;

    /// <summary>0..1, 1 when never set.</summary>
    public float GetVolume(AudioGroup group) => _volumes[(int)group];

    public void SetVolume(AudioGroup group, float volume)
    {
        volume = AudioPlayer.ClampVolume(volume);
        if (_volumes[(int)group] == volume)
            return;
        _volumes[(int)group] = volume;
        Changed?.Invoke(group);
    }
}
