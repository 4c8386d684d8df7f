using Quillory.Engine.Hosting;
using Quillory.Engine;
using Quillory.Engine.Audio;

/// <summary>
/// The game's one sound player: short effects through one check of the sound preference, a click for every
/// springy button, and the background music, faded in and out. It also keeps the world's mixer in step with
/// the preference, so sounds played elsewhere (the card buttons') are silent while sounds are off.
/// </summary>
public sealed class SoundsController : Component
{
    /// <summary>Each frame of a fade closes this share of the distance left.</summary>
    public const float FadeStep = 0.05f;

    /// <summary>A fade ends once the volume is this close to its target.</summary>
    public const float FadeTolerance = 0.005f;

    private static readonly WorldLocal<SoundsController?> InstanceSlot = new();
    public static SoundsController? instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    public AudioSource? _source;

    public AudioSource? _backgroundMusicSource;

    public AudioClip? _btnClickSound;

    /// <summary>The built-in sound bundle (WAV clips) read off the loop at start; each clip is set when it is ready.</summary>
    public string? soundBundle;

    /// <summary>The clip names in the sound bundle: the click, the music bed, the scratch loop and each effect.</summary>
    public const string ClickClip = "click";
    public const string MusicClip = "music";
    public const string ScratchClip = "scratch-loop";

    public static IReadOnlyDictionary<GameSound, string> EffectClips { get; } = new Dictionary<GameSound, string>
    {
        [GameSound.Reveal] = "reveal",
        [GameSound.Whoosh] = "whoosh",
        [GameSound.Coin] = "coin",
        [GameSound.WinSmall] = "win-small",
        [GameSound.WinMoney] = "win-money",
        [GameSound.Jackpot] = "jackpot",
        [GameSound.Pop] = "pop",
    };

    /// <summary>The effects by name; an effect not (yet) here is silent.</summary>
    public Dictionary<GameSound, AudioClip> effects = [];

    /// <summary>A looped foil sound held at a level that follows the scratching pointer's speed.</summary>
    public AudioSource? _scratchSource;

    /// <summary>Each frame the scratch loop's volume closes this share of the distance to its level.</summary>
    public const float ScratchFollow = 0.25f;

    private float _scratchLevel;

    private float? _currentFade;

    /// <summary>A fade is running.</summary>
    public bool isFading => _currentFade is not null;

    protected override void Awake()
    {
        if (instance is not null && !ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        if (gameObject.scene != SceneManager.persistentScene)
            DontDestroyOnLoad(gameObject);
        var enabled = SettingsManager.isSoundEnabled;
        DebugDev.Log("sound awake. Enabled: " + enabled);
        ApplyToMixer(enabled);
        if (_backgroundMusicSource is { } music)
        {
            music.group = AudioGroup.Music;
            music.loop = true;
            music.volume = 0f;
        }
        if (_scratchSource is { } scratch)
        {
            scratch.group = AudioGroup.Effects;
            scratch.loop = true;
            scratch.volume = 0f;
        }
        BouncyBtn.OnClick.Add(ButtonClick);
        SettingsManager.OnSoundEnabledChanged += OnSoundStatusChanged;
        if (soundBundle is { } name)
            SoundBundleOperation.Start(World.Dispatcher, Path.Combine(Application.builtInDataPath, DownloadImages.PlatformFolder, name)).completed += OnSoundsReady;
        else
            StartMusic();
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this))
            return;
        BouncyBtn.OnClick.Remove(ButtonClick);
        SettingsManager.OnSoundEnabledChanged -= OnSoundStatusChanged;
        instance = null;
    }

    /// <summary>Plays an effect once over earlier ones, only while sounds are on.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "The audio device below can fail in any way; a sound must never stop the game.")]
    public void PlaySound(AudioClip? clip, float volume, float pitch)
    {
        if (!SettingsManager.isSoundEnabled || clip is null || _source is null)
            return;
        try
        {
            _source.pitch = pitch;
            _source.PlayOneShot(clip, volume);
        }
        catch (Exception ex)
        {
            DebugDev.LogError("Sound Controller - Something went wrong: " + ex.Message);
        }
    }

    /// <summary>Plays a named effect once, through the sound preference like every effect.</summary>
    public void Play(GameSound sound, float volume = 1f, float pitch = 1f) =>
        PlaySound(effects.GetValueOrDefault(sound), volume, pitch);

    /// <summary>How loud the scratch loop should be now, 0 (still) to 1 (a fast stroke).</summary>
    public void SetScratchLevel(float level) => _scratchLevel = Math.Clamp(level, 0f, 1f);

    public void SetBackgroundMusicActive(bool isActive)
    {
        if (!SettingsManager.isSoundEnabled)
            return;
        _currentFade = isActive ? 1f : 0f;
    }

    protected override void Update()
    {
        FollowScratch();
        if (_currentFade is not { } target || _backgroundMusicSource is not { } music)
            return;
        if (Math.Abs(music.volume - target) > FadeTolerance)
            music.volume += (target - music.volume) * FadeStep;
        // Ends in the frame that brings it close enough, so a fade's length is the number of steps it took.
        if (Math.Abs(music.volume - target) <= FadeTolerance)
            _currentFade = null;
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "The audio device below can fail in any way; a sound must never stop the game.")]
    private void FollowScratch()
    {
        if (_scratchSource is not { clip: not null } scratch)
            return;
        var target = SettingsManager.isSoundEnabled ? _scratchLevel : 0f;
        scratch.volume += (target - scratch.volume) * ScratchFollow;
        try
        {
            // Held while there is something to hear; stopped when the stroke has died away.
            if (scratch.volume > 0.01f && !scratch.isPlaying)
                scratch.Play();
            else if (scratch.volume <= 0.01f && scratch.isPlaying)
                scratch.Stop();
            // A faster stroke rubs a little higher.
            scratch.pitch = 0.9f + 0.25f * scratch.volume;
        }
        catch (Exception ex)
        {
            DebugDev.LogError("Sound Controller - Something went wrong: " + ex.Message);
        }
    }

    private void ButtonClick() => PlaySound(_btnClickSound, 1f, 1f);

    private void OnSoundStatusChanged(bool enabled)
    {
        DebugDev.Log("Sounds Controller - Sound Toggle Changed");
        ApplyToMixer(enabled);
        if (enabled)
        {
            StartMusic();
            return;
        }
        _currentFade = null;
        _backgroundMusicSource?.Stop();
    }

    private void StartMusic()
    {
        if (!SettingsManager.isSoundEnabled || _backgroundMusicSource is not { clip: not null } music || !music.isActiveAndEnabled)
            return;
        music.volume = 0f;
        music.Play();
        SetBackgroundMusicActive(true);
    }

    private void OnSoundsReady(SoundBundleOperation operation)
    {
        if (isDestroyed)
            return;
        if (operation.bundle is not { } bundle)
        {
            // Without its sound files the game plays on in silence.
            DebugDev.LogError("Sound Controller - " + operation.error);
            return;
        }
        _btnClickSound ??= bundle.GetClip(ClickClip);
        foreach (var (sound, name) in EffectClips)
        {
            if (bundle.GetClip(name) is { } clip)
                effects.TryAdd(sound, clip);
        }
        if (_scratchSource is { clip: null } scratch)
            scratch.clip = bundle.GetClip(ScratchClip);
        if (_backgroundMusicSource is { clip: null } music)
            music.clip = bundle.GetClip(MusicClip);
        StartMusic();
    }

    private void ApplyToMixer(bool enabled)
    {
        var volume = enabled ? 1f : 0f;
        World.Mixer.SetVolume(AudioGroup.Effects, volume);
        World.Mixer.SetVolume(AudioGroup.Music, volume);
    }
}
