/*
 * Stands in for a sound device in the audio tests by writing each call into lists, sets and
 * dictionaries that the tests read. Playing changes just through Play and Stop, so a voice never
 * runs out by itself.
 */
using Quillory.Engine.Audio;

namespace Quillory.Engine.Tests.Audio;

/// <summary>A device that plays nothing but remembers every voice started, stopped and re-tuned; voices play until stopped.</summary>
internal sealed class RecordingAudioDevice : IAudioDevice
{
    /// <summary>
    /// Raised before use, so the first voice has id 1.
    /// </summary>
    private long _lastId;

    public List<(AudioVoice voice, AudioClip clip, VoiceSettings settings)> Started { get; } = [];
    public List<AudioVoice> Stopped { get; } = [];
    public HashSet<AudioVoice> Playing { get; } = [];
    public Dictionary<AudioVoice, float> Volumes { get; } = [];
    public int Updates { get; private set; }

    public AudioVoice Play(AudioClip clip, VoiceSettings settings)
    {
        var voice = new AudioVoice(++_lastId);
        Started.Add((voice, clip, settings));
        Playing.Add(voice);
        return voice;
    }

    /// <summary>
    /// Noted even if the voice was not playing.
    /// </summary>
    public void Stop(AudioVoice voice)
    {
        Stopped.Add(voice);
        Playing.Remove(voice);
    }

    /// <summary>
    /// Holds later changes only; the starting volume is in Started.
    /// </summary>
    public void SetVolume(AudioVoice voice, float volume) => Volumes[voice] = volume;

    public Dictionary<AudioVoice, float> Pitches { get; } = [];

    public void SetPitch(AudioVoice voice, float pitch) => Pitches[voice] = pitch;

    public bool IsPlaying(AudioVoice voice) => Playing.Contains(voice);

    /// <summary>
    /// Leaves voices of the clip in Playing.
    /// </summary>
    public void Release(AudioClip clip)
    {
    }

    public void Update() => Updates++;
}
