namespace Zelquin.Audio;

/// <summary>
/// Every wave the game plays, rendered once at start: for each effect a few variations (a few per cent of pitch, up
/// to 1.5 dB of level, the noise drawn anew), and for the coin a set at each step of its climb, so that a rain of
/// coins rises note by note. The variations come from each effect's own random numbers.
/// </summary>
internal sealed class SoundBank
{
    /// <summary>
    /// The coin's climb in semitones over the designed coin: a pentatonic scale up to the octave, whose steps (two
    /// semitones or more) stay clear of the variations' spread, so every coin of a rain is heard higher than the last.
    /// </summary>
    public static readonly float[] CoinClimb = [0f, 2f, 4f, 7f, 9f, 12f];

    /// <summary>Pitch spread of the variations of one step: from 3 % below the designed pitch to 3 % above.</summary>
    public const float PitchSpread = 0.03f;

    /// <summary>Level spread of the variations: up to 1.5 dB either way.</summary>
    public const float LevelSpreadDb = 1.5f;

    private SoundBank(EffectWaves[] effects) => Effects = effects;

    public IReadOnlyList<EffectWaves> Effects { get; }

    /// <summary>Steps of an effect's climb (1: it has none) and variations at each step.</summary>
    public static (int Steps, int Variants) Shape(string effect) => effect == "coin" ? (CoinClimb.Length, 3) : (1, 6);

    /// <summary>The variations of an effect, step by step: all of one step, then all of the next.</summary>
    public static SoundVariation[] Variations(string effect)
    {
        var (steps, variants) = Shape(effect);
        var random = new SoundRandom(SoundRandom.SeedOf(effect));
        var all = new SoundVariation[steps * variants];
        Span<float> offsets = stackalloc float[variants];
        for (var s = 0; s < steps; s++)
        {
            // Pitches spread evenly over the range, in an order of the effect's own drawing.
            for (var v = 0; v < variants; v++)
            {
                offsets[v] = variants == 1 ? 0f : -PitchSpread + 2f * PitchSpread * v / (variants - 1);
            }

            for (var v = variants - 1; v > 0; v--)
            {
                var j = random.Below(v + 1);
                (offsets[v], offsets[j]) = (offsets[j], offsets[v]);
            }

            var climb = MathF.Pow(2f, (steps == 1 ? 0f : CoinClimb[s]) / 12f);
            for (var v = 0; v < variants; v++)
            {
                all[s * variants + v] = new SoundVariation(climb * (1f + offsets[v]), random.NextSigned() * LevelSpreadDb, random.Next());
            }
        }

        return all;
    }

    /// <summary>Renders every variation of every effect, one wave a job on all cores (it is done while the game starts).</summary>
    public static SoundBank Make(IReadOnlyList<string> effects)
    {
        var variations = effects.Select(Variations).ToArray();
        var jobs = variations.SelectMany((all, e) => Enumerable.Range(0, all.Length).Select(v => (Effect: e, Variation: v))).ToArray();
        var waves = variations.Select(all => new float[all.Length][]).ToArray();
        Parallel.ForEach(jobs, job => waves[job.Effect][job.Variation] = SoundSynth.Generate(effects[job.Effect], variations[job.Effect][job.Variation]));
        return new SoundBank(effects.Select((name, e) =>
        {
            var (steps, variants) = Shape(name);
            return new EffectWaves(name, steps, variants, variations[e], waves[e]);
        }).ToArray());
    }
}

/// <summary>The rendered variations of one effect, <see cref="Variants"/> for each of its <see cref="Steps"/>.</summary>
internal sealed record EffectWaves(string Name, int Steps, int Variants, SoundVariation[] Variations, float[][] Waves)
{
    public double Seconds(int wave) => Waves[wave].Length / (double)SoundSynth.SampleRate;
}
