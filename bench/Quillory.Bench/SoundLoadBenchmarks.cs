using BenchmarkDotNet.Attributes;
using Quillory.ContentGen.Sound;
using Quillory.Engine.Audio;

namespace Quillory.Bench;

/// <summary>
/// The game's start-up sounds: reading the shipped WAV bundle against synthesising the same ten clips,
/// which is what the start used to do.
/// </summary>
[MemoryDiagnoser]
public class SoundLoadBenchmarks
{
    private byte[] _bundle = [];

    /// <summary>The rate the content tools write the clips at.</summary>
    public int SampleRate { get; set; } = 44100;

    [GlobalSetup]
    public void Setup() => _bundle = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "sounds"));

    [Benchmark(Baseline = true)]
    public int Synthesise()
    {
        var synth = new ClipSynth(SampleRate);
        AudioClip[] clips =
        [
            synth.Click(), synth.Pop(), synth.Coin(), synth.Reveal(), synth.Whoosh(), synth.WinSmall(),
            synth.WinMoney(), synth.Jackpot(), synth.ScratchLoop(), synth.MusicBed(),
        ];
        return clips.Sum(c => c.Samples.Length);
    }

    [Benchmark]
    public int LoadBundle() => SoundBundle.Load(_bundle, "sounds").Clips.Values.Sum(c => c.Samples.Length);
}
