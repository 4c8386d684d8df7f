/*
 * Checks the main scene's sound player by recording what reaches the audio device. The constructor
 * loads the scene with the shipped sound bundle, waits for the music to start and its first fade
 * to finish, and hides the covering screens so that page buttons can be tapped. Tests then change
 * the sound setting, the music state or the scratch level, step frames, and compare source
 * volumes, mixer volumes and the device's list of starts.
 */
using Orlix;
using Quillory.Engine;
using Quillory.Engine.Audio;
using Quillory.Engine.Hosting;
using Quillory.Engine.Platform;
using Quillory.Engine.Storage;
using Quillory.Engine.UI;
using Quillory.Game.Tests.Cards;

namespace Quillory.Game.Tests.Scenes;

/// <summary>The main scene's sound player on a device that records what is started.</summary>
public sealed class SoundsTests : IDisposable
{
    private readonly RecordingSounds _device = new();
    private readonly HeadlessHost _host;
    private readonly Scene _scene;
    private readonly SoundsController _sounds;
    private readonly AudioSource _music;

    public SoundsTests()
    {
        PlayerPrefs.Use(new MemoryKeyValueStore());
        // The sounds come from the bundle the app ships, read from where the app reads it.
        _host = new HeadlessHost(new HeadlessHostOptions
        {
            Audio = _device,
            Application = new ApplicationFacts { Version = "1.0.0", BuiltInDataPath = Path.Combine(AppContext.BaseDirectory, "ArtworkData", "builtin") },
        });
        _scene = _host.LoadScene(MainScene.Name, scene => MainScene.Build(scene, new MainSceneOptions()));
        _host.Step();
        _sounds = SoundsController.instance!;
        _music = _sounds._backgroundMusicSource!;
        // The sound bundle is read off the loop; the music starts on a frame after it is ready, however long that takes.
        _host.StepUntilAnswered(() => _music.clip is not null && Started(_music.clip) > 0, waitingOffLoop: () => _music.clip is null);
        // Waiting out the opening fade gives each test steady music, so a fade seen later is one
        // the test caused.
        _host.StepUntil(() => !_sounds.isFading);
        _scene.Find("Main Canvas/Loading Screens")!.SetActive(false);
        _scene.Find("Main Canvas/Overlays")!.SetActive(false);
    }

    public void Dispose()
    {
        _host.Quit();
        _host.Dispose();
        ScreenTransitions.CurrentCardName = null;
    }

    /// <summary>
    /// Counts starts of this very clip object, not of clips that share its name.
    /// </summary>
    private int Started(AudioClip clip) => _device.Started.Count(s => ReferenceEquals(s.clip, clip));

    private void TapPageButton(string page) =>
        _host.Tap(_scene.Find("Main Canvas/Page Buttons/" + page + " Button")!.GetComponent<RectTransform>()!.worldRect.center);

    [Fact]
    public void A_fresh_install_has_sounds_and_vibrations_on_and_plays_the_music()
    {
        Assert.True(SettingsManager.isSoundEnabled);
        Assert.True(SettingsManager.isVibrationEnabled);
        // One start in the constructor and none since: the music repeats because it was started as
        // a loop, not because it is started again.
        Assert.Equal(1, Started(_music.clip!));
        Assert.True(_device.Started.Single(s => ReferenceEquals(s.clip, _music.clip)).settings.Loop);
        Assert.Equal(1f, _host.World.Mixer.GetVolume(AudioGroup.Music));
        Assert.Equal(1f, _host.World.Mixer.GetVolume(AudioGroup.Effects));
    }

    /// <summary>
    /// Each frame leaves 95% of the distance. From a distance of 1, 104 frames leave 0.95^104,
    /// about 0.0048; from 0.5, 90 frames leave 0.5 × 0.95^90, about 0.0049. Half the distance saves
    /// only 14 frames, since 0.95^14 is about one half. A change to the rate or to FadeTolerance
    /// shifts these counts.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 104)]
    [InlineData(1f, 0f, 104)]
    [InlineData(0.5f, 1f, 90)]
    public void A_music_fade_closes_five_percent_of_the_distance_each_frame(float from, float to, int frames)
    {
        // Sets the fade's starting point directly, so the frame count does not depend on where the
        // music was.
        _music.volume = from;
        _sounds.SetBackgroundMusicActive(to > 0.5f);

        Assert.Equal(frames, _host.StepUntil(() => !_sounds.isFading));
        Assert.InRange(Math.Abs(_music.volume - to), 0f, SoundsController.FadeTolerance);
    }

    [Fact]
    public void A_springy_button_clicks_and_a_page_change_plays_its_tab_sound()
    {
        var before = _device.Started.Count;

        TapPageButton(MainPages.Leaderboard);
        _host.Advance(1);

        Assert.Equal(1, Started(_sounds._btnClickSound!));
        // Exactly two new starts: the button's click and one more for the page change.
        Assert.Equal(before + 2, _device.Started.Count);
    }

    [Fact]
    public void Sounds_off_stops_the_music_and_silences_every_effect_and_on_brings_the_music_back_fading_up()
    {
        SettingsManager.isSoundEnabled = false;
        var before = _device.Started.Count;

        // Turning sounds off cuts the music at once, with no fade left running.
        Assert.False(_sounds.isFading);
        Assert.Equal(0f, _host.World.Mixer.GetVolume(AudioGroup.Effects));
        TapPageButton(MainPages.Leaderboard);
        _host.Advance(1);
        // The sound player starts nothing at all here, unlike the card's source below, which does
        // reach the device but at volume 0.
        Assert.Equal(before, _device.Started.Count);
        // A sound played past the sound player (a card's own) is silent through the mixer.
        var card = new GameObject("Card Sound", _scene.Find("Main Canvas")!).AddComponent<AudioSource>();
        card.PlayOneShot(_sounds._btnClickSound!);
        Assert.Equal(0f, _device.Started[^1].settings.Volume);

        SettingsManager.isSoundEnabled = true;

        // The second start, after the one in the constructor, shows that the music is started
        // again. It begins at volume 0 with the fade still to run.
        Assert.Equal(2, Started(_music.clip!));
        Assert.Equal(0f, _device.Started[^1].settings.Volume);
        Assert.True(_sounds.isFading);
    }

    [Fact]
    public void The_scratch_loop_follows_the_stroke_and_the_named_effects_go_through_the_sound_setting()
    {
        var scratch = _sounds._scratchSource!;
        Assert.NotNull(scratch.clip);
        // Both key sets are sorted first because a dictionary promises no order; this checks that
        // every named effect has been loaded, with none extra.
        Assert.Equal(SoundsController.EffectClips.Keys.Order(), _sounds.effects.Keys.Order());

        _sounds.SetScratchLevel(1f);
        // The volume moves towards the level over several frames, so the checks allow 20 frames
        // and a range instead of an exact value.
        _host.StepFrames(20);
        Assert.True(scratch.isPlaying);
        Assert.InRange(scratch.volume, 0.9f, 1f);
        _sounds.SetScratchLevel(0.3f);
        _host.StepFrames(20);
        Assert.InRange(scratch.volume, 0.25f, 0.35f);
        // A still pointer lets the loop die away and stop.
        _sounds.SetScratchLevel(0f);
        _host.StepFrames(30);
        Assert.False(scratch.isPlaying);

        // Taken before the first play, so the final count proves that only the play made with
        // sounds on reached the device.
        var before = _device.Started.Count(s => s.clip.Name == "jackpot");
        _sounds.Play(GameSound.Jackpot);
        Assert.Equal("jackpot", _device.Started[^1].clip.Name);
        SettingsManager.isSoundEnabled = false;
        _sounds.Play(GameSound.Jackpot);
        // With sounds off, even a full stroke level must not start the loop; ten frames give it
        // the chance to do so.
        _sounds.SetScratchLevel(1f);
        _host.StepFrames(10);
        Assert.False(scratch.isPlaying);
        Assert.Equal(before + 1, _device.Started.Count(s => s.clip.Name == "jackpot"));
        SettingsManager.isSoundEnabled = true;
    }
}
