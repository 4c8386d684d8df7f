namespace Quillory.Engine.Audio;

/// <summary>
/// A player over the device: one main voice for its clip (looping or not) plus overlapping one-shots.
/// Volume changes reach the voices already playing, so fades work by setting the volume each frame; a pitch
/// change retunes the main voice only, since a one-shot keeps the pitch it was started with. With a mixer, its
/// group's volume scales everything it plays.
/// </summary>
public sealed class AudioPlayer
{
    public const float MinPitch = 0.05f;
    public const float MaxPitch = 4f;

    private readonly IAudioDevice _device;
    private readonly List<(AudioVoice voice, float volumeScale)> _oneShots = [];
    private AudioVoice _voice;
    private float _volume = 1f;
    private float _pitch = 1f;
    private readonly AudioMixer? _mixer;

    public AudioPlayer(IAudioDevice device) => _device = device;

    /// <summary>A player whose volumes are scaled by the mixer's volume for <paramref name="group"/>; <see cref="Detach"/> it when done.</summary>
    public AudioPlayer(IAudioDevice device, AudioMixer mixer, AudioGroup group)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        _device = device;
        _mixer = mixer;
        Group = group;
        mixer.Changed += OnMixerChanged;
    }

    public AudioGroup Group { get; }

    private float GroupVolume => _mixer?.GetVolume(Group) ?? 1f;

    public AudioClip? Clip { get; set; }

    /// <summary>Applies to the next <see cref="Play"/>.</summary>
    public bool Loop { get; set; }

    /// <summary>0..1; outside values are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = ClampVolume(value);
            ApplyVolume();
        }
    }

    /// <summary>Speed factor, 1 as recorded; clamped to a range every device can play.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = ClampPitch(value);
            if (!_voice.IsNone) _device.SetPitch(_voice, _pitch);
        }
    }

    /// <summary>Whether the main voice is playing (one-shots are not counted).</summary>
    public bool IsPlaying => !_voice.IsNone && _device.IsPlaying(_voice);

    /// <summary>Starts <see cref="Clip"/> from its beginning, replacing what the main voice played.</summary>
    public void Play()
    {
        StopMainVoice();
        if (Clip is null) return;
        _voice = _device.Play(Clip, new VoiceSettings(_volume * GroupVolume, _pitch, Loop));
    }

    /// <summary>Plays a clip once over whatever is playing, at this source's volume times volumeScale.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        _oneShots.RemoveAll(shot => !_device.IsPlaying(shot.voice));
        var scale = ClampVolume(volumeScale);
        var voice = _device.Play(clip, new VoiceSettings(_volume * scale * GroupVolume, _pitch, Loop: false));
        _oneShots.Add((voice, scale));
    }

    /// <summary>Stops the main voice and every one-shot of this source.</summary>
    public void Stop()
    {
        StopMainVoice();
        foreach (var (voice, _) in _oneShots) _device.Stop(voice);
        _oneShots.Clear();
    }

    /// <summary>Stops listening to the mixer (the player's owner is gone).</summary>
    public void Detach()
    {
        if (_mixer is not null)
            _mixer.Changed -= OnMixerChanged;
    }

    private void OnMixerChanged(AudioGroup group)
    {
        if (group == Group)
            ApplyVolume();
    }

    private void ApplyVolume()
    {
        var group = GroupVolume;
        if (!_voice.IsNone) _device.SetVolume(_voice, _volume * group);
        foreach (var (voice, scale) in _oneShots) _device.SetVolume(voice, _volume * scale * group);
    }

    internal static float ClampVolume(float volume) => float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

    internal static float ClampPitch(float pitch) => float.IsNaN(pitch) ? 1f : Math.Clamp(pitch, MinPitch, MaxPitch);

    private void StopMainVoice()
    {
        if (_voice.IsNone) return;
        _device.Stop(_voice);
        _voice = default;
    }
}
