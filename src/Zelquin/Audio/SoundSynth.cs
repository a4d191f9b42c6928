namespace Zelquin.Audio;

/// <summary>
/// Makes the game's sound effects from nothing, as 16-bit mono samples: short tones, sweeps, arpeggios and a noise
/// burst, each with a quick attack and a decay so that nothing clicks. The same effect always gives the same samples.
/// </summary>
internal static class SoundSynth
{
    public const int SampleRate = 22050;

    private const float Volume = 0.32f;

    /// <summary>The samples of an effect by its name, or an empty array for a name the game does not use.</summary>
    public static short[] Generate(string effect) => effect switch
    {
        "tap" => Render(0.05f, t => Tone(t, 1046f, Shape.Sine) * Decay(t, 0.05f) * 0.45f),
        "button" => Render(0.07f, t => Tone(t, 740f, Shape.Triangle) * Decay(t, 0.07f) * 0.7f),
        "runStart" => Render(0.22f, t => Sweep(t, 0.22f, 360f, 960f) * Decay(t, 0.22f) * 0.8f),
        "coin" => Render(0.16f, t => Tone(t, t < 0.055f ? 988f : 1319f, Shape.Square) * Decay(t, 0.16f) * 0.35f),
        "crash" => Crash(),
        "finish" => Arpeggio([523.25f, 659.25f, 783.99f, 1046.5f], 0.09f, 0.3f, Shape.Triangle),
        "unlock" => Arpeggio([783.99f, 1046.5f, 1318.5f, 1568f], 0.07f, 0.35f, Shape.Sine),
        _ => [],
    };

    private enum Shape
    {
        Sine,
        Triangle,
        Square,
    }

    private static short[] Render(float seconds, Func<float, float> wave)
    {
        var count = (int)(seconds * SampleRate);
        var samples = new short[count];
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var attack = MathF.Min(1f, t / 0.004f);
            var value = Math.Clamp(wave(t) * attack * Volume, -1f, 1f);
            samples[i] = (short)(value * short.MaxValue);
        }

        return samples;
    }

    private static float Tone(float t, float frequency, Shape shape)
    {
        var phase = t * frequency % 1f;
        return shape switch
        {
            Shape.Triangle => 4f * MathF.Abs(phase - 0.5f) - 1f,
            Shape.Square => phase < 0.5f ? 1f : -1f,
            _ => MathF.Sin(phase * MathF.Tau),
        };
    }

    // A rising tone: the phase is the integral of a frequency that grows linearly over the sweep.
    private static float Sweep(float t, float length, float from, float to)
    {
        var phase = from * t + (to - from) * t * t / (2f * length);
        return MathF.Sin(phase % 1f * MathF.Tau);
    }

    private static float Decay(float t, float length) => MathF.Pow(MathF.Max(0f, 1f - t / length), 2f);

    private static short[] Arpeggio(float[] notes, float step, float tail, Shape shape)
    {
        var length = step * (notes.Length - 1) + tail;
        return Render(length, t =>
        {
            var sum = 0f;
            for (var k = 0; k < notes.Length; k++)
            {
                var local = t - k * step;
                if (local >= 0f)
                {
                    var hold = k == notes.Length - 1 ? tail : step * 2.2f;
                    sum += Tone(local, notes[k], shape) * Decay(local, hold) * 0.55f;
                }
            }

            return sum;
        });
    }

    private static short[] Crash()
    {
        // Noise from a fixed sequence, smoothed into a rumble, over a falling low tone.
        var state = 0x2545F491u;
        var smooth = 0f;
        return Render(0.38f, t =>
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var noise = state / (float)uint.MaxValue * 2f - 1f;
            smooth += (noise - smooth) * 0.35f;
            var thump = MathF.Sin((140f * t - 90f * t * t) * MathF.Tau);
            return (smooth * 1.4f + thump * 0.6f) * Decay(t, 0.38f);
        });
    }
}
