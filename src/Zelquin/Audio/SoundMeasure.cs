namespace Zelquin.Audio;

using System.Numerics;

/// <summary>Measures of rendered samples at <see cref="SoundSynth.SampleRate"/>: peak, loudness and spectrum.</summary>
internal static class SoundMeasure
{
    /// <summary>The window of momentary loudness, in seconds: about what the ear sums a short sound over.</summary>
    public const float Momentary = 0.4f;

    /// <summary>The window of short-term loudness, in seconds, longer than any one effect.</summary>
    public const float ShortTerm = 3f;

    public static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        return peak;
    }

    public static float Decibels(float level) => level > 0f ? 20f * MathF.Log10(level) : float.NegativeInfinity;

    public static float PeakDb(ReadOnlySpan<float> samples) => Decibels(Peak(samples));

    /// <summary>
    /// Loudness in LUFS of the loudest window of the sound (<see cref="Momentary"/> by default; windows every 10 ms,
    /// silence before and after): the samples through the broadcast loudness weighting (a high shelf and a low cut),
    /// as mean square. A sound shorter than the window counts as that share of it, as the ear hears a short sound as
    /// quieter.
    /// </summary>
    public static double Loudness(ReadOnlySpan<float> samples, float seconds = Momentary)
    {
        var weighted = KWeighted(samples);
        var window = (int)(seconds * SoundSynth.SampleRate);
        var hop = SoundSynth.SampleRate / 100;
        var squares = new double[weighted.Length + 1];
        for (var i = 0; i < weighted.Length; i++)
        {
            squares[i + 1] = squares[i] + (double)weighted[i] * weighted[i];
        }

        var loudest = 0.0;
        for (var end = hop; end < weighted.Length + window; end += hop)
        {
            var from = Math.Clamp(end - window, 0, weighted.Length);
            var to = Math.Clamp(end, 0, weighted.Length);
            loudest = Math.Max(loudest, (squares[to] - squares[from]) / window);
        }

        return loudest > 0 ? -0.691 + 10 * Math.Log10(loudest) : double.NegativeInfinity;
    }

    private static float[] KWeighted(ReadOnlySpan<float> samples)
    {
        // The two stages of the weighting at 48 kHz: a shelf lifting the highs by 4 dB, then a cut below 60 Hz.
        var shelf = new Biquad(1.53512485958697, -2.69169618940638, 1.19839281085285, -1.69065929318241, 0.73248077421585);
        var lowCut = new Biquad(1.0, -2.0, 1.0, -1.99004745483398, 0.99007225036621);
        var output = new float[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            output[i] = (float)lowCut.Next(shelf.Next(samples[i]));
        }

        return output;
    }

    /// <summary>The share of the sound's energy above a frequency, from its spectrum (the whole sound, zero-padded).</summary>
    public static double ShareAbove(ReadOnlySpan<float> samples, float frequency)
    {
        var size = 1;
        while (size < samples.Length)
        {
            size *= 2;
        }

        var bins = new Complex[size];
        for (var i = 0; i < samples.Length; i++)
        {
            bins[i] = samples[i];
        }

        Fft(bins);
        var cut = (int)(frequency / SoundSynth.SampleRate * size);
        double total = 0, above = 0;
        for (var k = 1; k < size / 2; k++)
        {
            var energy = bins[k].Magnitude * bins[k].Magnitude;
            total += energy;
            if (k >= cut)
            {
                above += energy;
            }
        }

        return total > 0 ? above / total : 0;
    }

    internal static void Fft(Complex[] x)
    {
        var n = x.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
            {
                j ^= bit;
            }

            j ^= bit;
            if (i < j)
            {
                (x[i], x[j]) = (x[j], x[i]);
            }
        }

        for (var length = 2; length <= n; length <<= 1)
        {
            var turn = Complex.FromPolarCoordinates(1, -2 * Math.PI / length);
            for (var i = 0; i < n; i += length)
            {
                var w = Complex.One;
                for (var k = 0; k < length / 2; k++)
                {
                    var a = x[i + k];
                    var b = x[i + k + length / 2] * w;
                    x[i + k] = a + b;
                    x[i + k + length / 2] = a - b;
                    w *= turn;
                }
            }
        }
    }

    private struct Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        private double x1, x2, y1, y2;

        public double Next(double x)
        {
            var y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = y;
            return y;
        }
    }
}
