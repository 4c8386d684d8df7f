namespace Quillory.Engine.Audio;

/// <summary>
/// Plays clips on the world's audio device from a game object: one main clip (looping or once) plus
/// overlapping one-shots. Volume changes reach what is already playing, so fades work by setting the volume
/// each frame; a pitch change leaves one-shots already playing as they are. Its group's volume on the world's
/// mixer scales what it plays. Everything it plays stops when its object deactivates or goes away.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioPlayer? _player;
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;

    public AudioClip? clip
    {
        get => _clip;
        set
        {
            _clip = value;
            if (_player is not null)
                _player.Clip = value;
        }
    }

    /// <summary>0..1; outside values are clamped.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            _volume = AudioPlayer.ClampVolume(value);
            if (_player is not null)
                _player.Volume = _volume;
        }
    }

    /// <summary>Speed factor, 1 as recorded; clamped to what every device plays.</summary>
    public float pitch
    {
        get => _pitch;
        set
        {
            _pitch = AudioPlayer.ClampPitch(value);
            if (_player is not null)
                _player.Pitch = _pitch;
        }
    }

    /// <summary>Applies to the next <see cref="Play"/>.</summary>
    public bool loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_player is not null)
                _player.Loop = value;
        }
    }

    /// <summary>Music or an effect, for the mixer; set before the first play.</summary>
    public AudioGroup group { get; set; }

    /// <summary>Play the clip each time the source becomes active and enabled.</summary>
    public bool playOnAwake { get; set; }

    /// <summary>Whether the main clip is playing (one-shots are not counted).</summary>
    public bool isPlaying => _player?.IsPlaying ?? false;

    /// <summary>Starts the clip from its beginning, replacing what the main voice played.</summary>
    public void Play()
    {
        if (Playable("Play") is { } player)
            player.Play();
    }

    /// <summary>Plays a clip once over whatever is playing, at this source's volume times volumeScale.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShot);
        Playable("PlayOneShot")?.PlayOneShot(oneShot, volumeScale);
    }

    /// <summary>Stops the main clip and every one-shot of this source.</summary>
    public void Stop() => _player?.Stop();

    protected override void OnEnable()
    {
        if (playOnAwake && _clip is not null)
            Play();
    }

    protected override void OnDisable() => _player?.Stop();

    protected override void OnDestroy()
    {
        _player?.Stop();
        _player?.Detach();
    }

    protected override void OnCloned(CloneContext context) => _player = null;

    /// <summary>The player when this source may play now; a source off the active hierarchy logs and plays nothing.</summary>
    private AudioPlayer? Playable(string call)
    {
        if (isDestroyed || WorldOrNull is not { } world)
            return null;
        if (!enabled || !gameObject.activeInHierarchy)
        {
            world.Log.Warning($"AudioSource.{call} on '{name}' ignored: the source is not active and enabled");
            return null;
        }
        return _player ??= new AudioPlayer(world.Audio, world.Mixer, group) { Clip = _clip, Volume = _volume, Pitch = _pitch, Loop = _loop };
    }
}
