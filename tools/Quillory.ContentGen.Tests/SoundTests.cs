/*
 * Compares the generator's sound bundle byte for byte with the shipped copy, and loads a second
 * bundle to check its clips. Any change to the synthesis fails the first test until the shipped
 * file is regenerated.
 */
using Quillory.ContentGen.Sound;
using Quillory.Engine.Audio;

namespace Quillory.ContentGen.Tests;

public class SoundTests
{
    [Fact]
    public void The_shipped_sound_bundle_is_exactly_what_the_generator_writes_now()
    {
        // Synthesis, WAV writing and the zip all have to be free of run-to-run differences for this to hold.
        var shipped = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Shipped", SoundSet.BundleName));

        Assert.True(SoundSet.Write().AsSpan().SequenceEqual(shipped), "the shipped sounds are stale: run the generator");
    }

    [Fact]
    public void Every_clip_loads_as_16_bit_sound_that_is_neither_silent_nor_clipped()
    {
        var bundle = SoundBundle.Load(SoundSet.Write(8000), "sounds");

        Assert.Equal(SoundSet.Clips.Select(c => c.Name).Order(), bundle.Clips.Keys.Order());
        Assert.All(bundle.Clips.Values, clip =>
        {
            Assert.Equal(8000, clip.SampleRate);
            // The peak must reach 0.3 to count as audible and stay at or below 0.99, short of full
            // scale.
            Assert.InRange(clip.Samples.Max(MathF.Abs), 0.3f, 0.99f);
        });
        Assert.Equal(2, bundle.GetClip("music")!.Channels);
    }
}
