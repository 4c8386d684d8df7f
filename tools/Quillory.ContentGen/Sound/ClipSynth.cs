using Quillory.Engine.Audio;

namespace Quillory.ContentGen.Sound;

/// <summary>
/// Synthesises the game's short sounds and its music bed in code, for the sound bundle the app ships. The
/// output depends only on the sample rate, so every run (and every machine) writes the same clips.
/// </summary>
public sealed class ClipSynth
{
    private const float EffectPeak = 0.8f;
    private const float MusicPeak = 0.5f;

    public ClipSynth(int sampleRate = 44100)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    /// <summary>A soft, short tick for buttons.</summary>
    public AudioClip Click()
    {
        var samples = Buffer(0.04, 1);
        AddTone(samples, 1, new Tone(0, 0.04, 1800, 1.0) { Decay = 0.006, Harmonics = [1, 0.35] });
        var noise = new Noise(11);
        for (var i = 0; i < samples.Length; i++)
            samples[i] += (float)(noise.Next() * 0.25 * Math.Exp(-i / (0.002 * SampleRate)));
        return Finish("click", samples, 1, EffectPeak * 0.7f);
    }

    /// <summary>A rounded bubble pop: a quick upward pitch sweep that dies away.</summary>
    public AudioClip Pop()
    {
        var samples = Buffer(0.14, 1);
        var phase = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (double)i / SampleRate;
            var frequency = 320 * Math.Pow(3.0, Math.Min(t / 0.035, 1.0));
            phase += Math.Tau * frequency / SampleRate;
            var envelope = Math.Min(t / 0.003, 1.0) * Math.Exp(-t / 0.03);
            samples[i] = (float)(envelope * (Math.Sin(phase) + 0.2 * Math.Sin(2 * phase)));
        }
        return Finish("pop", samples, 1, EffectPeak);
    }

    /// <summary>The classic two-note coin chime, a bright fourth upwards.</summary>
    public AudioClip Coin()
    {
        var samples = Buffer(0.5, 1);
        double[] bell = [1, 0.3, 0.12];
        AddTone(samples, 1, new Tone(0, 0.09, Note(83), 0.8) { Decay = 0.08, Harmonics = bell });
        AddTone(samples, 1, new Tone(0.075, 0.425, Note(88), 1.0) { Decay = 0.14, Harmonics = bell });
        return Finish("coin", samples, 1, EffectPeak);
    }

    /// <summary>A short stereo fanfare: a rising major arpeggio landing on a held chord.</summary>
    public AudioClip Win()
    {
        const double length = 1.9;
        var samples = Buffer(length, 2);
        double[] brass = [1, 0.45, 0.25, 0.1];
        int[] arpeggio = [72, 76, 79, 84];
        for (var i = 0; i < arpeggio.Length; i++)
        {
            AddTone(samples, 2, new Tone(i * 0.11, 0.4, Note(arpeggio[i]), 0.55)
            { Decay = 0.18, Harmonics = brass, Pan = -0.5 + i / 3.0 });
        }
        int[] chord = [72, 76, 79, 84, 60];
        for (var i = 0; i < chord.Length; i++)
        {
            AddTone(samples, 2, new Tone(0.46, length - 0.46, Note(chord[i]), i == 4 ? 0.5 : 0.35)
            { Attack = 0.02, Decay = 0.55, Harmonics = brass, Pan = (i - 2) * 0.25, Vibrato = 0.004 });
        }
        return Finish("win", samples, 2, EffectPeak);
    }

    /// <summary>Rubbing foil: band-passed noise in quick strokes.</summary>
    public AudioClip Scratch()
    {
        var samples = Buffer(0.45, 1);
        var noise = new Noise(7);
        var filter = BandPass.Create(SampleRate, 3200, 0.9);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (double)i / SampleRate;
            var strokes = 0.35 + 0.65 * Math.Abs(Math.Sin(Math.PI * 9 * t));
            samples[i] = (float)(filter.Process(noise.Next()) * strokes);
        }
        return Finish("scratch", samples, 1, EffectPeak * 0.6f);
    }

    /// <summary>
    /// A second of rubbing foil that loops without a seam, for a scratch sound held while the pointer moves:
    /// its strokes repeat a whole number of times and the noise is cross-faded round the loop point.
    /// </summary>
    public AudioClip ScratchLoop()
    {
        const double length = 1.0;
        var samples = Buffer(length, 1);
        var noise = new Noise(23);
        var filter = BandPass.Create(SampleRate, 2600, 0.7);
        var fade = SampleRate / 20;
        // Noise past the end, blended into the start: the loop's first sample follows on from its last.
        var raw = new float[samples.Length + fade];
        for (var i = 0; i < raw.Length; i++) raw[i] = (float)filter.Process(noise.Next());
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (double)i / SampleRate;
            var strokes = 0.55 + 0.45 * Math.Abs(Math.Sin(Math.PI * 6 * t / length));
            var value = (double)raw[i];
            if (i < fade)
            {
                var k = (double)i / fade;
                value = value * k + raw[samples.Length + i] * (1 - k);
            }
            samples[i] = (float)(value * strokes);
        }
        return Normalise("scratch-loop", samples, 1, EffectPeak * 0.5f);
    }

    /// <summary>The cover coming off: a bright upward shimmer.</summary>
    public AudioClip Reveal()
    {
        var samples = Buffer(0.45, 1);
        double[] glass = [1, 0.2, 0.08];
        int[] notes = [79, 84, 88, 91];
        for (var i = 0; i < notes.Length; i++)
            AddTone(samples, 1, new Tone(i * 0.045, 0.45 - i * 0.045, Note(notes[i]), 0.5 + i * 0.1) { Decay = 0.12, Harmonics = glass });
        return Finish("reveal", samples, 1, EffectPeak * 0.8f);
    }

    /// <summary>A popup sweeping in: noise whose band rises and fades.</summary>
    public AudioClip Whoosh()
    {
        var samples = Buffer(0.3, 1);
        var noise = new Noise(5);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (double)i / SampleRate;
            var filter = BandPass.Create(SampleRate, 500 + 3500 * t / 0.3, 1.2);
            samples[i] = (float)filter.Process(noise.Next());
        }
        // A fresh filter per sample has no memory; smooth with a one-pole low-pass and shape it.
        var smooth = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (double)i / SampleRate;
            smooth += (samples[i] - smooth) * 0.35;
            samples[i] = (float)(smooth * Math.Sin(Math.PI * Math.Min(1.0, t / 0.3)));
        }
        return Finish("whoosh", samples, 1, EffectPeak * 0.5f);
    }

    /// <summary>A small win: three quick rising notes.</summary>
    public AudioClip WinSmall()
    {
        var samples = Buffer(0.8, 2);
        double[] bell = [1, 0.35, 0.12];
        int[] notes = [76, 79, 84];
        for (var i = 0; i < notes.Length; i++)
            AddTone(samples, 2, new Tone(i * 0.09, 0.8 - i * 0.09, Note(notes[i]), 0.6) { Decay = i == 2 ? 0.3 : 0.12, Harmonics = bell, Pan = (i - 1) * 0.4 });
        return Finish("win-small", samples, 2, EffectPeak);
    }

    /// <summary>A money win: the fanfare with a run of coins over it.</summary>
    public AudioClip WinMoney()
    {
        var fanfare = Win();
        var samples = (float[])fanfare.Samples.Clone();
        double[] bell = [1, 0.3, 0.12];
        for (var i = 0; i < 8; i++)
        {
            var at = 0.5 + i * 0.08;
            AddTone(samples, 2, new Tone(at, 0.09, Note(83 + i % 2 * 2), 0.35) { Decay = 0.06, Harmonics = bell, Pan = i % 2 == 0 ? -0.6 : 0.6 });
            AddTone(samples, 2, new Tone(at + 0.07, 0.3, Note(88 + i % 2 * 2), 0.4) { Decay = 0.1, Harmonics = bell, Pan = i % 2 == 0 ? -0.6 : 0.6 });
        }
        return Finish("win-money", samples, 2, EffectPeak);
    }

    /// <summary>A jackpot: a long two-phrase fanfare climbing an octave to a held, shimmering chord.</summary>
    public AudioClip Jackpot()
    {
        const double length = 3.4;
        var samples = Buffer(length, 2);
        double[] brass = [1, 0.5, 0.3, 0.15, 0.06];
        int[] run = [67, 72, 76, 79, 84, 79, 84, 88, 91, 96];
        for (var i = 0; i < run.Length; i++)
            AddTone(samples, 2, new Tone(i * 0.1, 0.35, Note(run[i]), 0.5) { Decay = 0.16, Harmonics = brass, Pan = -0.6 + 1.2 * i / (run.Length - 1) });
        int[] chord = [60, 72, 76, 79, 84, 88];
        for (var i = 0; i < chord.Length; i++)
            AddTone(samples, 2, new Tone(1.05, length - 1.05, Note(chord[i]), i == 0 ? 0.55 : 0.3) { Attack = 0.03, Decay = 0.9, Harmonics = brass, Pan = (i - 2.5) * 0.25, Vibrato = 0.006 });
        double[] sparkle = [1, 0.15];
        for (var i = 0; i < 14; i++)
            AddTone(samples, 2, new Tone(1.1 + i * 0.13, 0.25, Note(96 + i % 3 * 4), 0.18) { Decay = 0.07, Harmonics = sparkle, Pan = i % 2 == 0 ? -0.8 : 0.8 });
        return Finish("jackpot", samples, 2, EffectPeak);
    }

    /// <summary>
    /// A gentle eight-second stereo bed (four chords at 120 bpm) that loops without a seam: every note that
    /// would ring past the end is folded back onto the start, so the loop is exactly one period of the piece.
    /// </summary>
    public AudioClip MusicBed()
    {
        const double beat = 0.5;
        const double length = 16 * beat;
        var samples = Buffer(length, 2);
        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
        for (var c = 0; c < chords.Length; c++)
        {
            var start = c * 4 * beat;
            foreach (var note in chords[c])
            {
                foreach (var (pan, detune) in new[] { (-0.6, -0.7), (0.6, 0.7) })
                {
                    AddTone(samples, 2, new Tone(start, 4 * beat + 1.2, Note(note) + detune, 0.16)
                    { Attack = 0.6, Release = 1.2, Harmonics = [1, 0.18], Pan = pan, Wrap = true });
                }
            }
            AddTone(samples, 2, new Tone(start, 1.6, Note(chords[c][0] - 24), 0.45)
            { Decay = 0.5, Harmonics = [1, 0.25], Wrap = true });
            AddTone(samples, 2, new Tone(start + 2 * beat, 1.6, Note(chords[c][0] - 24), 0.35)
            { Decay = 0.5, Harmonics = [1, 0.25], Wrap = true });

            int[] pattern = [0, 1, 2, 1, 2, 0, 1, 2];
            for (var step = 0; step < pattern.Length; step++)
            {
                AddTone(samples, 2, new Tone(start + step * beat / 2, 1.0, Note(chords[c][pattern[step]] + 12), 0.22)
                { Attack = 0.004, Decay = 0.22, Harmonics = [1, 0.3, 0.1], Pan = step % 2 == 0 ? -0.35 : 0.35, Wrap = true });
            }
        }
        return Normalise("music", samples, 2, MusicPeak);
    }

    /// <summary>Equal-tempered frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    private static double Note(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    private float[] Buffer(double seconds, int channels) => new float[(int)Math.Round(seconds * SampleRate) * channels];

    /// <summary>A one-shot: faded in and out over a few milliseconds so it starts and ends at silence.</summary>
    private AudioClip Finish(string name, float[] samples, int channels, float peak)
    {
        var frames = samples.Length / channels;
        var fadeIn = Math.Max(1, (int)(0.001 * SampleRate));
        var fadeOut = Math.Max(1, (int)(0.006 * SampleRate));
        for (var frame = 0; frame < frames; frame++)
        {
            var gain = 1.0;
            if (frame < fadeIn) gain = (double)frame / fadeIn;
            var fromEnd = frames - 1 - frame;
            if (fromEnd < fadeOut) gain *= 0.5 - 0.5 * Math.Cos(Math.PI * fromEnd / fadeOut);
            for (var ch = 0; ch < channels; ch++) samples[frame * channels + ch] *= (float)gain;
        }
        return Normalise(name, samples, channels, peak);
    }

    private AudioClip Normalise(string name, float[] samples, int channels, float peak)
    {
        var loudest = samples.Max(MathF.Abs);
        if (loudest > 0f)
        {
            var gain = peak / loudest;
            for (var i = 0; i < samples.Length; i++) samples[i] *= gain;
        }
        return new AudioClip(name, SampleRate, channels, samples);
    }

    private void AddTone(float[] samples, int channels, Tone tone)
    {
        var frames = samples.Length / channels;
        var first = (int)Math.Round(tone.Start * SampleRate);
        var count = (int)Math.Round(tone.Length * SampleRate);
        var left = channels == 1 ? 1.0 : Math.Cos((tone.Pan + 1) * Math.PI / 4) * Math.Sqrt(2);
        var right = channels == 1 ? 1.0 : Math.Sin((tone.Pan + 1) * Math.PI / 4) * Math.Sqrt(2);
        var oscillator = new Oscillator(tone, SampleRate);
        for (var i = 0; i < count; i++)
        {
            var frame = first + i;
            if (frame >= frames)
            {
                if (!tone.Wrap) break;
                frame %= frames;
            }
            var t = (double)i / SampleRate;
            var value = tone.Amplitude * tone.Envelope(t) * oscillator.Next(t);
            if (channels == 1)
            {
                samples[frame] += (float)value;
            }
            else
            {
                samples[frame * 2] += (float)(value * left);
                samples[frame * 2 + 1] += (float)(value * right);
            }
        }
    }

    /// <summary>One note: when, how long, its pitch, loudness, tone colour and shape.</summary>
    private sealed record Tone(double Start, double Length, double Frequency, double Amplitude)
    {
        public double Attack { get; init; } = 0.003;

        /// <summary>Time constant of the exponential die-away; 0 holds the note.</summary>
        public double Decay { get; init; }

        /// <summary>Fade at the note's end, so cut notes end at silence.</summary>
        public double Release { get; init; } = 0.01;

        /// <summary>Amplitudes of the fundamental and its overtones.</summary>
        public double[] Harmonics { get; init; } = [1];

        public double Pan { get; init; }
        public double Vibrato { get; init; }

        /// <summary>Whether the tail past the clip's end continues from its start (for loops).</summary>
        public bool Wrap { get; init; }

        public double Envelope(double t)
        {
            var attack = Math.Min(t / Attack, 1.0);
            var decay = Decay > 0 ? Math.Exp(-t / Decay) : 1.0;
            var untilEnd = Length - t;
            var release = untilEnd < Release ? 0.5 - 0.5 * Math.Cos(Math.PI * Math.Max(untilEnd, 0) / Release) : 1.0;
            return attack * decay * release;
        }

        public double Wave(double t)
        {
            var phase = Math.Tau * Frequency * t + Vibrato * Frequency * Math.Sin(Math.Tau * 5.5 * t);
            var sum = 0.0;
            for (var h = 0; h < Harmonics.Length; h++) sum += Harmonics[h] * Math.Sin((h + 1) * phase);
            return sum;
        }
    }

    /// <summary>
    /// Sums a tone's harmonics sample by sample. Without vibrato each harmonic is a phasor turned by a fixed
    /// step, which avoids a sine per harmonic per sample; with vibrato the phase is computed directly.
    /// </summary>
    private sealed class Oscillator
    {
        private readonly Tone _tone;
        private readonly double[] _re, _im, _stepRe, _stepIm;

        public Oscillator(Tone tone, int sampleRate)
        {
            _tone = tone;
            var count = tone.Harmonics.Length;
            (_re, _im, _stepRe, _stepIm) = (new double[count], new double[count], new double[count], new double[count]);
            for (var h = 0; h < count; h++)
            {
                var step = Math.Tau * tone.Frequency * (h + 1) / sampleRate;
                (_re[h], _stepRe[h], _stepIm[h]) = (1.0, Math.Cos(step), Math.Sin(step));
            }
        }

        public double Next(double t)
        {
            if (_tone.Vibrato != 0) return _tone.Wave(t);
            var sum = 0.0;
            for (var h = 0; h < _re.Length; h++)
            {
                sum += _tone.Harmonics[h] * _im[h];
                (_re[h], _im[h]) = (_re[h] * _stepRe[h] - _im[h] * _stepIm[h], _re[h] * _stepIm[h] + _im[h] * _stepRe[h]);
            }
            return sum;
        }
    }

    /// <summary>A seeded xorshift generator: the same noise on every run and runtime.</summary>
    private struct Noise(uint seed)
    {
        private uint _state = seed * 2654435761u | 1u;

        public double Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (double)uint.MaxValue * 2.0 - 1.0;
        }
    }

    /// <summary>A two-pole band-pass filter (constant peak gain).</summary>
    private struct BandPass
    {
        private double _b0, _b2, _a1, _a2, _x1, _x2, _y1, _y2;

        public static BandPass Create(int sampleRate, double centre, double q)
        {
            var w = Math.Tau * centre / sampleRate;
            var alpha = Math.Sin(w) / (2 * q);
            var a0 = 1 + alpha;
            return new BandPass { _b0 = alpha / a0, _b2 = -alpha / a0, _a1 = -2 * Math.Cos(w) / a0, _a2 = (1 - alpha) / a0 };
        }

        public double Process(double x)
        {
            var y = _b0 * x + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
            (_x2, _x1, _y2, _y1) = (_x1, x, _y1, y);
            return y;
        }
    }
}
