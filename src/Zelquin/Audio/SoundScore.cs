namespace Zelquin.Audio;

/// <summary>
/// One sine partial of a tone: its frequency as a multiple of the tone's, its level, the seconds it takes to fall by
/// a factor e (0: it holds for the whole note) and the point of its wave where it starts (0: rising from zero).
/// </summary>
internal readonly record struct Partial(float Ratio, float Level, float Decay = 0f, float Phase = 0f);

/// <summary>
/// A note of an effect: a sum of sine partials over a fundamental that may glide to another pitch, shaped by its own
/// attack and release, so that it starts from silence and ends in silence wherever it lies in the effect.
/// </summary>
internal sealed record Tone(float Start, float Length, float Frequency, float Level, Partial[] Partials)
{
    /// <summary>The pitch the tone glides to (0: it keeps its pitch).</summary>
    public float GlideTo { get; init; }

    /// <summary>Seconds of the glide; the pitch moves by equal ratios, as the ear hears a glide.</summary>
    public float GlideTime { get; init; } = 0.1f;

    public float Attack { get; init; } = 0.004f;

    public float Release { get; init; } = 0.03f;
}

/// <summary>
/// A burst of noise through a filter whose cutoff moves from one frequency to another: a low-pass of four poles, or
/// a band-pass around the cutoff (falling off faster above it than below). It fades in and out like a tone.
/// </summary>
internal sealed record Noise(float Start, float Length, float Level, float CutoffFrom, float CutoffTo)
{
    public float CutoffTime { get; init; } = 0.2f;

    public bool BandPass { get; init; }

    /// <summary>Sharpness of the filter around its cutoff (0.7: none to speak of).</summary>
    public float Resonance { get; init; } = 0.7f;

    /// <summary>Seconds for the burst to fall by a factor e (0: it holds).</summary>
    public float Decay { get; init; }

    public float Attack { get; init; } = 0.002f;

    public float Release { get; init; } = 0.03f;

    /// <summary>Seed of the burst's own noise.</summary>
    public uint Seed { get; init; } = 1;
}

/// <summary>A repeat of the whole effect, later and quieter.</summary>
internal readonly record struct Echo(float Delay, float Gain);

/// <summary>Everything an effect is made of: its notes, its noise bursts and its echoes.</summary>
internal sealed class SoundScore
{
    public List<Tone> Tones { get; } = new();

    public List<Noise> Noises { get; } = new();

    public List<Echo> Echoes { get; } = new();

    /// <summary>
    /// How hard the whole is driven into a soft clip (0: not at all): the loudest moments are rounded off, which
    /// makes a burst of noise denser without a higher peak.
    /// </summary>
    public float Drive { get; init; }

    public SoundScore Add(Tone tone)
    {
        Tones.Add(tone);
        return this;
    }

    public SoundScore Add(Noise noise)
    {
        Noises.Add(noise);
        return this;
    }

    public SoundScore Add(Echo echo)
    {
        Echoes.Add(echo);
        return this;
    }
}
