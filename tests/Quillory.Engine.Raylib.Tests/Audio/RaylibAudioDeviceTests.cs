/*
 * Opens the sound device once and checks whichever outcome the machine allows. The type of the
 * returned device picks the path: a silent device must have logged exactly one warning, while a
 * real one must have logged nothing and then has its voices driven through play, pause, stop and
 * release. The finally block disposes whichever device came back, if it is disposable.
 */
using Quillory.Engine.Audio;
using Quillory.Engine.Hosting;
using Quillory.Engine.Platform;
using Quillory.Engine.Raylib.Audio;

namespace Quillory.Engine.Raylib.Tests.Audio;

public class RaylibAudioDeviceTests
{
    [Fact]
    public void Opening_falls_back_to_the_silent_device_with_one_log_line_or_plays_on_the_real_output()
    {
        var log = new RecordingEngineLog();
        var device = RaylibAudioDevice.Open(log);
        try
        {
            if (device is SilentAudioDevice)
            {
                var line = Assert.Single(log.Entries);
                Assert.Equal(EngineLogLevel.Warning, line.Level);
                Assert.Contains("audio output", line.Message);
                return;
            }

            // A machine with sound output: a looping clip plays until stopped, with one-shots over it.
            Assert.Empty(log.Entries);
            // The sine's peak of 0.3 is scaled by (length - i) / length, so the tone fades
            // linearly from full level at the first sample to 1 / length of it at the last.
            static AudioClip Tone(string name, int length) =>
                new(name, 22050, 1, [.. Enumerable.Range(0, length).Select(i => 0.3f * MathF.Sin(i * 0.12f) * (length - i) / length)]);
            var (music, click) = (Tone("tone", 4410), Tone("click", 880));
            var loop = device.Play(music, new VoiceSettings(0.2f, 1f, Loop: true));
            device.Play(click, new VoiceSettings(0.1f, 1.5f));
            device.Play(click, new VoiceSettings(0.1f, 1f));
            device.SetVolume(loop, 0.05f);
            device.Update();
            Assert.True(device.IsPlaying(loop));

            // Paused (the window minimised), the voices are held, not ended, and a new one starts held too.
            var output = (IAudioOutput)device;
            output.Paused = true;
            output.Muted = true;
            // Played while paused, this clip must still count as playing after an update, just as
            // the loop does.
            var held = device.Play(click, new VoiceSettings(0.1f, 1f));
            device.Update();
            Assert.True(device.IsPlaying(loop) && device.IsPlaying(held));
            output.Paused = false;
            output.Muted = false;
            device.Update();
            Assert.True(device.IsPlaying(loop));

            device.Stop(loop);
            device.Release(click);
            Assert.False(device.IsPlaying(loop));
        }
        finally
        {
            (device as IDisposable)?.Dispose();
        }
    }
}
