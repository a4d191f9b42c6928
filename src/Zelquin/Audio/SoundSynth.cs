namespace Zelquin.Audio;

/// <summary>
/// Makes the game's sound effects from nothing, as mono samples at 48 kHz. Every effect is a score of notes (sums of
/// sine partials, each note with its own attack and release) and filtered noise bursts, so nothing it makes steps
/// from one sample to the next or holds anything above <see cref="BandLimit"/>. The same effect and variation always
/// give the same samples. Needs no window and no sound device.
/// </summary>
internal static partial class SoundSynth
{
    public const int SampleRate = 48000;

    /// <summary>No partial of any note is made above this; the noise is filtered far below it.</summary>
    public const float BandLimit = 16000f;

    /// <summary>
    /// Renders an effect as the game plays it: its score at the variation's pitch, with its peak at the effect's
    /// designed level moved by the variation's gain (so a burst of noise that happens to peak high is not louder).
    /// </summary>
    public static float[] Generate(string effect, SoundVariation variation)
    {
        var samples = Render(Score(effect, variation));
        var peak = SoundMeasure.Peak(samples);
        if (peak > 0f)
        {
            Scale(samples, MathF.Pow(10f, (PeakLevel(effect) + variation.GainDb) / 20f) / peak);
        }

        return samples;
    }

    private static void Scale(float[] samples, float by)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] *= by;
        }
    }

    /// <summary>Mixes a score down to samples: every tone and noise burst, then the echoes of the whole.</summary>
    public static float[] Render(SoundScore score)
    {
        var dryLength = 0;
        foreach (var t in score.Tones)
        {
            dryLength = Math.Max(dryLength, SampleAt(t.Start) + SampleCount(t.Length));
        }

        foreach (var n in score.Noises)
        {
            dryLength = Math.Max(dryLength, SampleAt(n.Start) + SampleCount(n.Length));
        }

        var longest = 0;
        foreach (var e in score.Echoes)
        {
            longest = Math.Max(longest, SampleAt(e.Delay));
        }

        var samples = new float[dryLength + longest];
        foreach (var t in score.Tones)
        {
            AddTone(samples, t);
        }

        foreach (var n in score.Noises)
        {
            AddNoise(samples, n);
        }

        if (score.Echoes.Count > 0)
        {
            var dry = samples.AsSpan(0, dryLength).ToArray();
            foreach (var e in score.Echoes)
            {
                var offset = SampleAt(e.Delay);
                for (var i = 0; i < dry.Length; i++)
                {
                    samples[offset + i] += dry[i] * e.Gain;
                }
            }
        }

        var peak = SoundMeasure.Peak(samples);
        if (score.Drive > 0f && peak > 0f)
        {
            var full = MathF.Tanh(score.Drive);
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] = MathF.Tanh(score.Drive * samples[i] / peak) / full * peak;
            }
        }

        return samples;
    }

    private static int SampleAt(float seconds) => (int)MathF.Round(seconds * SampleRate);

    private static int SampleCount(float seconds) => Math.Max(1, (int)MathF.Round(seconds * SampleRate));

    /// <summary>
    /// The envelope every part shares: a raised-cosine rise over the attack from exactly zero and a raised-cosine
    /// fall over the release to exactly zero at the last sample, so a part neither starts nor stops on a jump.
    /// </summary>
    internal static float Envelope(int i, int count, int attack, int release)
    {
        var value = 1f;
        if (i < attack)
        {
            value = 0.5f - 0.5f * MathF.Cos(MathF.PI * i / attack);
        }

        var fromEnd = count - 1 - i;
        if (fromEnd < release)
        {
            value = MathF.Min(value, 0.5f - 0.5f * MathF.Cos(MathF.PI * fromEnd / release));
        }

        return value;
    }

    private static void AddTone(float[] samples, Tone tone)
    {
        var start = SampleAt(tone.Start);
        var count = SampleCount(tone.Length);
        var attack = SampleAt(tone.Attack);
        var release = SampleAt(tone.Release);
        var highest = MathF.Max(tone.Frequency, tone.GlideTo);

        // Partials above the band limit are left out altogether: a sine that would fold back is never made.
        Span<float> level = stackalloc float[tone.Partials.Length];
        Span<float> fall = stackalloc float[tone.Partials.Length];
        for (var k = 0; k < tone.Partials.Length; k++)
        {
            var p = tone.Partials[k];
            level[k] = p.Ratio * highest < BandLimit ? p.Level : 0f;
            fall[k] = p.Decay > 0f ? MathF.Exp(-1f / (p.Decay * SampleRate)) : 1f;
        }

        var glide = tone.GlideTo > 0f && tone.GlideTo != tone.Frequency;
        var glideSamples = Math.Max(1f, tone.GlideTime * SampleRate);
        var ratio = glide ? tone.GlideTo / tone.Frequency : 1f;
        var cycles = 0.0;
        for (var i = 0; i < count && start + i < samples.Length; i++)
        {
            var sum = 0f;
            for (var k = 0; k < level.Length; k++)
            {
                if (level[k] != 0f)
                {
                    var p = tone.Partials[k];
                    var turn = cycles * p.Ratio + p.Phase;
                    sum += level[k] * MathF.Sin((float)(turn - Math.Floor(turn)) * MathF.Tau);
                    level[k] *= fall[k];
                }
            }

            samples[start + i] += tone.Level * Envelope(i, count, attack, release) * sum;
            var frequency = glide ? tone.Frequency * MathF.Pow(ratio, MathF.Min(1f, i / glideSamples)) : tone.Frequency;
            cycles += frequency / SampleRate;
        }
    }

    private static void AddNoise(float[] samples, Noise noise)
    {
        var start = SampleAt(noise.Start);
        var count = SampleCount(noise.Length);
        var attack = SampleAt(noise.Attack);
        var release = SampleAt(noise.Release);
        var fall = noise.Decay > 0f ? MathF.Exp(-1f / (noise.Decay * SampleRate)) : 1f;
        var sweep = Math.Max(1f, noise.CutoffTime * SampleRate);
        var ratio = noise.CutoffTo / noise.CutoffFrom;
        var random = new SoundRandom(noise.Seed);
        var first = new StateVariableFilter();
        var second = new StateVariableFilter();
        var amplitude = 1f;
        for (var i = 0; i < count && start + i < samples.Length; i++)
        {
            var cutoff = noise.CutoffFrom * MathF.Pow(ratio, MathF.Min(1f, i / sweep));
            var white = random.NextSigned();
            float value;
            if (noise.BandPass)
            {
                // The band's upper slope made steeper by a low-pass an octave up: a whoosh, not a hiss.
                value = second.LowPass(first.BandPass(white, cutoff, noise.Resonance), 2f * cutoff, 0.7f);
            }
            else
            {
                value = second.LowPass(first.LowPass(white, cutoff, noise.Resonance), cutoff, noise.Resonance);
            }

            samples[start + i] += noise.Level * amplitude * Envelope(i, count, attack, release) * value;
            amplitude *= fall;
        }
    }

    /// <summary>A two-pole filter that keeps its character while its cutoff moves (trapezoidal integration).</summary>
    private struct StateVariableFilter
    {
        private float first;
        private float second;

        public float LowPass(float input, float cutoff, float resonance)
        {
            Step(input, cutoff, resonance, out _, out var low);
            return low;
        }

        /// <summary>The band around the cutoff, at unit gain at the cutoff itself.</summary>
        public float BandPass(float input, float cutoff, float resonance)
        {
            Step(input, cutoff, resonance, out var band, out _);
            return band / resonance;
        }

        private void Step(float input, float cutoff, float resonance, out float band, out float low)
        {
            var g = MathF.Tan(MathF.PI * MathF.Min(cutoff, 0.45f * SampleRate) / SampleRate);
            var k = 1f / resonance;
            var a1 = 1f / (1f + g * (g + k));
            var a2 = g * a1;
            var a3 = g * a2;
            var v3 = input - second;
            band = a1 * first + a2 * v3;
            low = second + a2 * first + a3 * v3;
            first = 2f * band - first;
            second = 2f * low - second;
        }
    }
}

/// <summary>
/// How one play of an effect differs from the designed sound: its pitch (1: as designed), its level in dB and the
/// seed of its noise.
/// </summary>
internal readonly record struct SoundVariation(float Pitch, float GainDb, uint Seed)
{
    public static SoundVariation Designed => new(1f, 0f, 1);

    public float Gain => MathF.Pow(10f, GainDb / 20f);
}

/// <summary>
/// The sounds' own random numbers (xorshift), apart from the game's random source so that what is heard never
/// changes what is played.
/// </summary>
internal struct SoundRandom
{
    private uint state;

    public SoundRandom(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>A seed made from an effect's name, so each effect draws its own numbers.</summary>
    public static uint SeedOf(string name, uint salt = 0)
    {
        var hash = 2166136261u ^ salt;
        foreach (var c in name)
        {
            hash = (hash ^ c) * 16777619u;
        }

        return hash;
    }

    public uint Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state;
    }

    /// <summary>A number from 0 up to but not including 1.</summary>
    public float NextUnit() => (Next() >> 8) / 16777216f;

    public float NextSigned() => NextUnit() * 2f - 1f;

    public int Below(int count) => (int)(NextUnit() * count);
}
