using Quillory.Engine.Audio;

namespace Quillory.ContentGen.Sound;

/// <summary>The game's sounds, synthesised here and shipped as WAV files in one bundle the app loads on its own.</summary>
internal static class SoundSet
{
    public const string BundleName = "sounds";

    /// <summary>Every clip by the name the game asks for; the synthesis depends only on the sample rate.</summary>
    public static IReadOnlyList<(string Name, Func<ClipSynth, AudioClip> Make)> Clips { get; } =
    [
        ("click", s => s.Click()),
        ("pop", s => s.Pop()),
        ("coin", s => s.Coin()),
        ("reveal", s => s.Reveal()),
        ("whoosh", s => s.Whoosh()),
        ("win-small", s => s.WinSmall()),
        ("win-money", s => s.WinMoney()),
        ("jackpot", s => s.Jackpot()),
        ("scratch-loop", s => s.ScratchLoop()),
        ("music", s => s.MusicBed()),
    ];

    public static byte[] Write(int sampleRate = 44100)
    {
        var synth = new ClipSynth(sampleRate);
        var builder = new SoundBundleBuilder(BundleName, "1");
        foreach (var (name, make) in Clips)
            builder.Add(name, make(synth));
        return builder.ToArray();
    }
}
