using System.Runtime.InteropServices;
using Quillory.Engine.Audio;
using Quillory.Engine.Hosting;
using Quillory.Engine.Platform;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Quillory.Engine.Raylib.Audio;

/// <summary>
/// Sound through raylib's audio device. A clip played once is uploaded as one sound and each voice is
/// an alias of it, so one-shots overlap with their own volume and pitch; a looping clip is streamed
/// from its WAV bytes, which loops without a gap and is refilled in <see cref="Update"/>. Open it with
/// <see cref="Open"/>, which falls back to the silent device on machines without sound output. Use it
/// on the frame loop's thread only, and dispose it after the world.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IAudioOutput, IDisposable
{
    /// <summary>Frames per stream buffer: about 0.2 s at 44.1 kHz, so a slow frame does not starve the music.</summary>
    private const int StreamBufferFrames = 8192;

    private readonly Dictionary<AudioClip, LoadedClip> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<long, Voice> _voices = [];
    private readonly List<long> _finished = [];
    private long _lastId;
    private bool _disposed;
    private bool _paused;
    private bool _muted;

    private RaylibAudioDevice()
    {
    }

    /// <summary>Opens the machine's sound output, or, when there is none, the silent device with one log line.</summary>
    public static IAudioDevice Open(IEngineLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            Rl.InitAudioDevice();
        }
        catch (DllNotFoundException e)
        {
            log.Warning($"No audio output (the sound library did not load: {e.Message}); playing silently");
            return new SilentAudioDevice();
        }
        if (!Rl.IsAudioDeviceReady())
        {
            log.Warning("No audio output device; playing silently");
            return new SilentAudioDevice();
        }
        Rl.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        return new RaylibAudioDevice();
    }

    public AudioVoice Play(AudioClip clip, VoiceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ObjectDisposedException.ThrowIf(_disposed, this);
        var loaded = Load(clip);
        var voice = settings.Loop ? StartStream(clip, loaded) : StartSound(clip, loaded);
        if (voice is null)
            return default;
        var id = ++_lastId;
        _voices.Add(id, voice);
        Apply(voice, settings.Volume, settings.Pitch);
        if (voice.IsStream)
            Rl.PlayMusicStream(voice.Stream);
        else
            Rl.PlaySound(voice.Sound);
        if (_paused)
            Hold(voice, true);
        return new AudioVoice(id);
    }

    public void Stop(AudioVoice voice)
    {
        if (_voices.Remove(voice.Id, out var playing))
            Unload(playing);
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        if (!_voices.TryGetValue(voice.Id, out var playing))
            return;
        if (playing.IsStream)
            Rl.SetMusicVolume(playing.Stream, Math.Clamp(volume, 0f, 1f));
        else
            Rl.SetSoundVolume(playing.Sound, Math.Clamp(volume, 0f, 1f));
    }

    public void SetPitch(AudioVoice voice, float pitch)
    {
        if (!_voices.TryGetValue(voice.Id, out var playing))
            return;
        if (playing.IsStream)
            Rl.SetMusicPitch(playing.Stream, pitch);
        else
            Rl.SetSoundPitch(playing.Sound, pitch);
    }

    // A held voice has not ended: it plays on once the pause is over.
    public bool IsPlaying(AudioVoice voice) =>
        _voices.TryGetValue(voice.Id, out var playing) && (_paused || IsPlaying(playing));

    public void Release(AudioClip clip)
    {
        foreach (var (id, voice) in _voices)
        {
            if (ReferenceEquals(voice.Clip, clip))
                _finished.Add(id);
        }
        DropFinished();
        if (_clips.Remove(clip, out var loaded))
            loaded.Unload();
    }

    /// <summary>Refills the streams and frees the voices of one-shots that have ended.</summary>
    public void Update()
    {
        // Held one-shots read as not playing; they must not be freed as ended.
        if (_paused)
            return;
        foreach (var (id, voice) in _voices)
        {
            if (voice.IsStream)
                Rl.UpdateMusicStream(voice.Stream);
            else if (!Rl.IsSoundPlaying(voice.Sound))
                _finished.Add(id);
        }
        DropFinished();
    }

    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value || _disposed)
                return;
            _paused = value;
            foreach (var voice in _voices.Values)
                Hold(voice, value);
        }
    }

    /// <summary>Mutes through the device's master volume, so the voices' own volumes stay as the game set them.</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            if (_muted == value || _disposed)
                return;
            _muted = value;
            Rl.SetMasterVolume(value ? 0f : 1f);
        }
    }

    /// <summary>Stops every voice, frees every clip and closes the device.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        foreach (var voice in _voices.Values)
            Unload(voice);
        _voices.Clear();
        foreach (var loaded in _clips.Values)
            loaded.Unload();
        _clips.Clear();
        Rl.CloseAudioDevice();
    }

    private LoadedClip Load(AudioClip clip)
    {
        if (!_clips.TryGetValue(clip, out var loaded))
        {
            loaded = new LoadedClip(WavWriter.ToBytes(clip));
            _clips.Add(clip, loaded);
        }
        return loaded;
    }

    private static Voice? StartSound(AudioClip clip, LoadedClip loaded)
    {
        if (loaded.Sound() is not { } sound)
            return null;
        var alias = Rl.LoadSoundAlias(sound);
        return Rl.IsSoundValid(alias) ? new Voice(clip, alias) : null;
    }

    private static Voice? StartStream(AudioClip clip, LoadedClip loaded)
    {
        var music = loaded.OpenStream();
        if (!Rl.IsMusicValid(music))
            return null;
        music.Looping = true;
        return new Voice(clip, music);
    }

    private static void Apply(Voice voice, float volume, float pitch)
    {
        if (voice.IsStream)
        {
            Rl.SetMusicVolume(voice.Stream, Math.Clamp(volume, 0f, 1f));
            Rl.SetMusicPitch(voice.Stream, pitch);
        }
        else
        {
            Rl.SetSoundVolume(voice.Sound, Math.Clamp(volume, 0f, 1f));
            Rl.SetSoundPitch(voice.Sound, pitch);
        }
    }

    private static void Hold(Voice voice, bool hold)
    {
        if (voice.IsStream)
        {
            if (hold)
                Rl.PauseMusicStream(voice.Stream);
            else
                Rl.ResumeMusicStream(voice.Stream);
        }
        else if (hold)
            Rl.PauseSound(voice.Sound);
        else
            Rl.ResumeSound(voice.Sound);
    }

    private static bool IsPlaying(Voice voice) =>
        voice.IsStream ? Rl.IsMusicStreamPlaying(voice.Stream) : Rl.IsSoundPlaying(voice.Sound);

    private void DropFinished()
    {
        foreach (var id in _finished)
        {
            if (_voices.Remove(id, out var voice))
                Unload(voice);
        }
        _finished.Clear();
    }

    private static void Unload(Voice voice)
    {
        if (voice.IsStream)
        {
            Rl.StopMusicStream(voice.Stream);
            Rl.UnloadMusicStream(voice.Stream);
        }
        else
        {
            Rl.StopSound(voice.Sound);
            Rl.UnloadSoundAlias(voice.Sound);
        }
    }

    /// <summary>One playing sound: an alias of its clip's sound, or a stream of its own.</summary>
    private sealed class Voice
    {
        public Voice(AudioClip clip, Sound sound)
        {
            Clip = clip;
            Sound = sound;
        }

        public Voice(AudioClip clip, Music stream)
        {
            Clip = clip;
            Stream = stream;
            IsStream = true;
        }

        public AudioClip Clip { get; }

        public Sound Sound { get; }

        public Music Stream { get; }

        public bool IsStream { get; }
    }

    /// <summary>What the device made of one clip: its WAV bytes, and the sound its one-shots alias.</summary>
    private sealed class LoadedClip(byte[] wav)
    {
        private Sound _sound;
        private bool _hasSound;
        private byte* _native;

        /// <summary>The clip as one sound in the device's format; null when raylib refuses it.</summary>
        public Sound? Sound()
        {
            if (_hasSound)
                return _sound;
            var wave = Rl.LoadWaveFromMemory(".wav", wav);
            if (!Rl.IsWaveValid(wave))
                return null;
            _sound = Rl.LoadSoundFromWave(wave);
            Rl.UnloadWave(wave);
            if (!Rl.IsSoundValid(_sound))
                return null;
            _hasSound = true;
            return _sound;
        }

        /// <summary>A new stream over the WAV bytes; raylib reads them in place, so they live in native memory until the clip goes.</summary>
        public Music OpenStream()
        {
            if (_native is null)
            {
                _native = (byte*)NativeMemory.Alloc((nuint)wav.Length);
                wav.CopyTo(new Span<byte>(_native, wav.Length));
            }
            fixed (byte* fileType = ".wav\0"u8)
                return Rl.LoadMusicStreamFromMemory((sbyte*)fileType, _native, wav.Length);
        }

        /// <summary>Frees the sound and the bytes; every voice of the clip must be unloaded first.</summary>
        public void Unload()
        {
            if (_hasSound)
            {
                Rl.UnloadSound(_sound);
                _hasSound = false;
            }
            if (_native is not null)
            {
                NativeMemory.Free(_native);
                _native = null;
            }
        }
    }
}
