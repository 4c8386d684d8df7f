/*
 * Tests AudioPlayer against two devices that make no sound. RecordingAudioDevice keeps the
 * settings each voice started with apart from later volume and pitch changes, so a test can tell a
 * value given at the start from one sent to a playing voice. SilentAudioDevice is used where the
 * calls themselves or the clamped properties matter. Voices are found by their place in Started,
 * which follows the order of the Play and PlayOneShot calls.
 */
using Quillory.Engine.Audio;

namespace Quillory.Engine.Tests.Audio;

public class AudioPlayerTests
{
    /// <summary>
    /// 800 samples at 8000 Hz last 0.1 s and the click's 80 last 0.01 s, but the recording device
    /// never ends a voice by itself.
    /// </summary>
    private static readonly AudioClip Music = new("music", 8000, 1, new float[800]);
    private static readonly AudioClip Click = new("click", 8000, 1, new float[80]);

    [Fact]
    public void Play_starts_the_clip_with_the_sources_settings_and_replaces_what_it_played_before()
    {
        var device = new RecordingAudioDevice();
        var source = new AudioPlayer(device) { Clip = Music, Loop = true, Volume = 0.4f, Pitch = 1.5f };

        source.Play();
        // Taken before the second Play, since that one adds its own entry at the end of the list.
        var first = device.Started[^1];
        source.Play();

        Assert.Equal((Music, new VoiceSettings(0.4f, 1.5f, true)), (first.clip, first.settings));
        Assert.Equal([first.voice], device.Stopped);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Volume_changes_reach_the_playing_voices_at_once_so_fades_are_heard()
    {
        var device = new RecordingAudioDevice();
        var source = new AudioPlayer(device) { Clip = Music, Loop = true };
        source.Play();
        source.PlayOneShot(Click, 0.5f);

        source.Volume = 0.2f;

        var (music, shot) = (device.Started[0].voice, device.Started[1].voice);
        Assert.Equal(0.2f, device.Volumes[music]);
        // A one-shot keeps its own scale: 0.2 for the source times 0.5 for the shot is 0.1.
        Assert.Equal(0.1f, device.Volumes[shot], 5);
    }

    [Fact]
    public void One_shots_overlap_the_main_voice_and_each_other_and_stop_stops_them_all()
    {
        var device = new RecordingAudioDevice();
        var source = new AudioPlayer(device) { Clip = Music, Loop = true, Volume = 0.8f, Pitch = 1.2f };
        source.Play();

        source.PlayOneShot(Click, 0.5f);
        source.PlayOneShot(Click);

        Assert.Equal(3, device.Playing.Count);
        // The shot's 0.5 multiplies the source's 0.8 to give 0.4; without a scale the next shot
        // gets the full 0.8. Both take the source's pitch but not its looping.
        Assert.Equal(new VoiceSettings(0.4f, 1.2f, false), device.Started[1].settings);
        Assert.Equal(new VoiceSettings(0.8f, 1.2f, false), device.Started[2].settings);

        source.Stop();
        Assert.Empty(device.Playing);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_pitch_change_retunes_the_main_voice_but_not_the_one_shots_already_playing()
    {
        var device = new RecordingAudioDevice();
        var source = new AudioPlayer(device) { Clip = Music, Loop = true };
        source.Play();
        source.PlayOneShot(Click);

        source.Pitch = 1.5f;
        source.PlayOneShot(Click);

        var (music, first, second) = (device.Started[0], device.Started[1], device.Started[2]);
        Assert.Equal(1.5f, device.Pitches[music.voice]);
        // No entry means that SetPitch was not called for the first shot; the second has the new
        // pitch in its starting settings.
        Assert.False(device.Pitches.ContainsKey(first.voice));
        Assert.Equal(1.5f, second.settings.Pitch);
    }

    [Fact]
    public void The_mixer_scales_each_group_on_its_own_and_reaches_what_is_playing()
    {
        var device = new RecordingAudioDevice();
        var mixer = new AudioMixer();
        var music = new AudioPlayer(device, mixer, AudioGroup.Music) { Clip = Music, Loop = true, Volume = 0.8f };
        var effects = new AudioPlayer(device, mixer, AudioGroup.Effects) { Volume = 0.5f };
        // Set before anything plays, so the zero must already be in the settings the effect starts
        // with, while music is untouched.
        mixer.SetVolume(AudioGroup.Effects, 0f);
        music.Play();
        effects.PlayOneShot(Click);

        Assert.Equal(0.8f, device.Started[0].settings.Volume);
        Assert.Equal(0f, device.Started[1].settings.Volume);

        mixer.SetVolume(AudioGroup.Music, 0.5f);
        mixer.SetVolume(AudioGroup.Effects, 1f);
        // Music is now 0.8 × 0.5 = 0.4 and the effect 0.5 × 1 = 0.5. The effect's voice started at
        // zero volume and still had to be kept, or it could not be raised here.
        Assert.Equal(0.4f, device.Volumes[device.Started[0].voice], 5);
        Assert.Equal(0.5f, device.Volumes[device.Started[1].voice], 5);

        music.Detach();
        mixer.SetVolume(AudioGroup.Music, 0f);
        // A detached player no longer follows the mixer, so the last volume sent stays at 0.4.
        Assert.Equal(0.4f, device.Volumes[device.Started[0].voice], 5);
    }

    /// <summary>
    /// Volume is held to 0 to 1, with NaN becoming 0. Pitch is held to 0.05 to 4, so 0.25 passes
    /// unchanged, 0 rises to 0.05 and 99 falls to 4.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0.25f, 1f, 0.25f)]
    [InlineData(-1f, 0f, 0f, 0.05f)]
    [InlineData(float.NaN, 99f, 0f, 4f)]
    public void Volume_and_pitch_are_kept_within_what_devices_play(float volume, float pitch, float expectedVolume, float expectedPitch)
    {
        var source = new AudioPlayer(new SilentAudioDevice()) { Volume = volume, Pitch = pitch };

        Assert.Equal((expectedVolume, expectedPitch), (source.Volume, source.Pitch));
    }

    [Fact]
    public void The_silent_device_accepts_every_call_and_keeps_only_loops_playing()
    {
        var device = new SilentAudioDevice();
        var source = new AudioPlayer(device) { Clip = Music, Loop = true };

        source.Play();
        source.PlayOneShot(Click);
        source.Volume = 0.3f;
        source.Pitch = 2f;
        Assert.True(source.IsPlaying);

        // A voice that does not loop counts as finished at once on this device.
        var once = device.Play(Click, new VoiceSettings());
        Assert.False(device.IsPlaying(once));
        device.Stop(once);
        // Stopping a default voice and setting the volume of one that was never started must both
        // pass without an exception.
        device.Stop(default);
        device.SetVolume(new AudioVoice(12345), 1f);

        // Releasing the clip ends its looping voice, and the Stop that follows must cope with a
        // voice that is already gone.
        device.Release(Music);
        Assert.False(source.IsPlaying);
        source.Stop();
    }

    [Fact]
    public void Play_without_a_clip_plays_nothing()
    {
        var device = new RecordingAudioDevice();
        var source = new AudioPlayer(device);

        source.Play();

        Assert.Empty(device.Started);
        Assert.False(source.IsPlaying);
    }
}
