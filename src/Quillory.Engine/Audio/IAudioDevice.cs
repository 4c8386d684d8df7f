namespace Quillory.Engine.Audio;

/// <summary>The machine's sound output: plays clips on voices that can be stopped and re-tuned while they play.</summary>
public interface IAudioDevice
{
    /// <summary>Starts a clip on a new voice; several voices may play the same clip at once.</summary>
    AudioVoice Play(AudioClip clip, VoiceSettings settings);

    /// <summary>Stops a voice; stopping one that has ended or never existed does nothing.</summary>
    void Stop(AudioVoice voice);

    /// <summary>Changes the volume (0..1) of a playing voice at once, e.g. for fades.</summary>
    void SetVolume(AudioVoice voice, float volume);

    void SetPitch(AudioVoice voice, float pitch);

    bool IsPlaying(AudioVoice voice);

    /// <summary>Stops the clip's voices and frees whatever the device prepared for it.</summary>
    void Release(AudioClip clip);

    /// <summary>Called once a frame on the loop: streamed voices are refilled and finished ones freed.</summary>
    void Update();
}
