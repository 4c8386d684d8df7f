/*
 * Tests the synthesised sound clips by their raw samples. Make turns a clip name into a call on a
 * fresh ClipSynth, and the tests check length, loudness, silent ends for one-shots, a smooth seam
 * for loops and repeatable output. Samples are interleaved: channel ch of a frame lies at frame *
 * Channels + ch.
 */
using Quillory.ContentGen.Sound;
using Quillory.Engine.Audio;

namespace Quillory.ContentGen.Tests;

public class ClipSynthTests
{
    /// <summary>
    /// Each name must match both a case in Make and the Name the clip gives itself, since the test
    /// compares the two.
    /// </summary>
    public static TheoryData<string, int, double, double, int> Clips => new()
    {
        // clip, sample rate, shortest and longest sensible length (s), channels
        { "click", 44100, 0.01, 0.1, 1 },
        { "pop", 22050, 0.05, 0.3, 1 },
        { "coin", 44100, 0.2, 0.8, 1 },
        { "win", 48000, 1.0, 3.0, 2 },
        { "scratch", 44100, 0.2, 0.8, 1 },
        { "music", 44100, 4.0, 16.0, 2 },
        { "scratch-loop", 44100, 0.5, 2.0, 1 },
        { "reveal", 44100, 0.2, 0.8, 1 },
        { "whoosh", 44100, 0.15, 0.6, 1 },
        { "win-small", 44100, 0.4, 1.5, 2 },
        { "win-money", 44100, 1.0, 3.0, 2 },
        { "jackpot", 48000, 2.5, 5.0, 2 },
    };

    private static AudioClip Make(string clip, int sampleRate)
    {
        var synth = new ClipSynth(sampleRate);
        return clip switch
        {
            "click" => synth.Click(),
            "pop" => synth.Pop(),
            "coin" => synth.Coin(),
            "win" => synth.Win(),
            "scratch" => synth.Scratch(),
            "music" => synth.MusicBed(),
            "scratch-loop" => synth.ScratchLoop(),
            "reveal" => synth.Reveal(),
            "whoosh" => synth.Whoosh(),
            "win-small" => synth.WinSmall(),
            "win-money" => synth.WinMoney(),
            "jackpot" => synth.Jackpot(),
            _ => throw new ArgumentOutOfRangeException(nameof(clip)),
        };
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Each_clip_has_its_sample_rate_a_fitting_length_and_is_audible_without_clipping(string name, int sampleRate, double shortest, double longest, int channels)
    {
        var clip = Make(name, sampleRate);

        Assert.Equal((name, sampleRate, channels), (clip.Name, clip.SampleRate, clip.Channels));
        Assert.InRange(clip.DurationSeconds, shortest, longest);
        // This check has to stand on its own: Max passes over NaN when other values are present,
        // so the range check below would miss one.
        Assert.DoesNotContain(clip.Samples, s => !float.IsFinite(s));
        // The peak must reach 0.3 to be audible and stay within 1, which is full scale.
        Assert.InRange(clip.Samples.Max(MathF.Abs), 0.3f, 1f);
    }

    [Theory]
    [InlineData("click")]
    [InlineData("pop")]
    [InlineData("coin")]
    [InlineData("win")]
    [InlineData("scratch")]
    [InlineData("reveal")]
    [InlineData("whoosh")]
    [InlineData("win-small")]
    [InlineData("win-money")]
    [InlineData("jackpot")]
    public void One_shots_start_and_end_at_silence_so_they_do_not_click(string name)
    {
        var clip = Make(name, 44100);

        for (var ch = 0; ch < clip.Channels; ch++)
        {
            Assert.Equal(0f, clip.Samples[ch]);
            // Counts back from the end to this channel's last sample: in stereo, ^2 for channel 0
            // and ^1 for channel 1. The end may be off zero by 0.001, while the start must be
            // exactly zero.
            Assert.InRange(clip.Samples[^(clip.Channels - ch)], -0.001f, 0.001f);
        }
    }

    [Theory]
    [InlineData("music")]
    [InlineData("scratch-loop")]
    public void A_loop_joins_its_end_to_its_start_without_a_jump(string name)
    {
        var clip = Make(name, 44100);
        var frames = clip.FrameCount;

        for (var ch = 0; ch < clip.Channels; ch++)
        {
            var largestStep = 0f;
            for (var frame = 1; frame < frames; frame++)
                largestStep = MathF.Max(largestStep, MathF.Abs(clip.Samples[frame * clip.Channels + ch] - clip.Samples[(frame - 1) * clip.Channels + ch]));
            // Played in a loop, the last frame is followed by the first, so the seam is one more
            // step. It may be no larger than the largest step inside the clip, which the ear
            // already meets there.
            var seam = MathF.Abs(clip.Samples[ch] - clip.Samples[(frames - 1) * clip.Channels + ch]);

            Assert.True(seam <= largestStep, $"channel {ch}: seam {seam} > largest step {largestStep}");
        }
        if (name != "music")
            return;
        // The music bed has two channels, so this index is the first channel's last sample. The
        // fixed limit of 0.02 holds even if the clip has larger steps inside.
        Assert.True(MathF.Abs(clip.Samples[0] - clip.Samples[(frames - 1) * 2]) < 0.02f);
        // Whole beats at 120 bpm, so a scheduler can count bars.
        Assert.Equal(0, frames % (44100 / 2));
    }

    [Fact]
    public void Synthesis_is_deterministic()
    {
        // Each side gets its own synth, so equal samples show that a new synth starts from the
        // same state each time.
        Assert.Equal(new ClipSynth(22050).Scratch().Samples, new ClipSynth(22050).Scratch().Samples);
        Assert.Equal(new ClipSynth(22050).MusicBed().Samples, new ClipSynth(22050).MusicBed().Samples);
    }
}
