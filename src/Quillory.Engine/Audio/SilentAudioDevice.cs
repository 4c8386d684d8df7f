namespace Quillory.Engine.Audio;

/// <summary>
/// The device for machines without sound output: accepts every call and plays nothing. With no time passing
/// for it, a one-shot is over as soon as it starts, while a looping voice counts as playing until stopped.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly Dictionary<long, AudioClip> _loops = [];
    private long _lastId;

    public AudioVoice Play(AudioClip clip, VoiceSettings settings)
    {
        var voice = new AudioVoice(++_lastId);
        if (settings.Loop) _loops[voice.Id] = clip;
        return voice;
    }

    public void Stop(AudioVoice voice) => _loops.Remove(voice.Id);

    public void SetVolume(AudioVoice voice, float volume)
    {
    }

    public void SetPitch(AudioVoice voice, float pitch)
    {
    }

    public bool IsPlaying(AudioVoice voice) => _loops.ContainsKey(voice.Id);

    public void Update()
    {
    }

    public void Release(AudioClip clip)
    {
        foreach (var id in _loops.Where(pair => pair.Value == clip).Select(pair => pair.Key).ToList())
            _loops.Remove(id);
    }
}
