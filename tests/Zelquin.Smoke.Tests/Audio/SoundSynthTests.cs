/*
 * Measures the samples SoundSynth renders, both as single notes and as whole effects. Score gives
 * the tones and noises of an effect, Render turns a score into samples, and Generate gives the
 * finished sound. Steps are caught in two ways: Edges compares a lone note with the slope its
 * partials allow, while Ticks searches a finished sound for outliers. Two tests feed in
 * deliberately bad sound, to show that the measures do catch it. The rest compare levels, pitches
 * and repeated renderings, mostly over the shared Bank.
 */
namespace Zelquin.Smoke.Tests;

using System.Numerics;
using Zelquin.Audio;
using Zelquin.Engine.Core;
using Zelquin.Game.Core;

/// <summary>The rendered samples of every effect: no ticks, nothing folded back, levels in range, variations apart.</summary>
public sealed class SoundSynthTests
{
    /// <summary>
    /// Rendered once for the whole class, since the theories make a new instance for each case. The
    /// tests must not write into its waves.
    /// </summary>
    private static readonly SoundBank Bank = SoundBank.Make(GameSounds.AllNames);

    /// <summary>
    /// MixLimiterTests takes its cases from here too, so a change of name or shape has to be made
    /// there as well.
    /// </summary>
    public static TheoryData<string> Effects()
    {
        var data = new TheoryData<string>();
        foreach (var name in GameSounds.AllNames)
        {
            data.Add(name);
        }

        return data;
    }

    // Every variation the game plays, and the designed sound.
    private static IEnumerable<SoundVariation> Played(string effect) => SoundBank.Variations(effect).Prepend(SoundVariation.Designed);

    // The steepest a sum of sines can climb from one sample to the next: each partial's amplitude times its
    // angular step. A note that starts or stops on a jump goes far beyond it.
    private static float SteepestSlope(Tone tone) => tone.Level *
        tone.Partials.Sum(p => p.Level * MathF.Tau * p.Ratio * MathF.Max(tone.Frequency, tone.GlideTo) / SoundSynth.SampleRate);

    // What a raised-cosine rise over n samples adds to that slope at most.
    private static float EnvelopeSlope(Tone tone, float seconds) =>
        seconds > 0f ? tone.Level * tone.Partials.Sum(p => p.Level) * MathF.PI / (2f * seconds * SoundSynth.SampleRate) : 0f;

    /// <summary>Samples where the second difference stands far out of its surroundings: a step the wave cannot make.</summary>
    private static List<int> Ticks(float[] x)
    {
        // The second difference is near zero on a smooth curve and large at a step. The two end
        // samples lack a neighbour and stay at 0.
        var d2 = new float[x.Length];
        for (var n = 1; n < x.Length - 1; n++)
        {
            d2[n] = MathF.Abs(x[n + 1] - 2f * x[n] + x[n - 1]);
        }

        var ticks = new List<int>();
        const int around = 120;
        for (var n = 1; n < x.Length - 1; n++)
        {
            // A floor for quiet passages, where a tiny ripple could otherwise stand far out of
            // near silence.
            if (d2[n] < 0.005f)
            {
                continue;
            }

            double sum = 0;
            var count = 0;
            // About 120 samples to each side, 2.5 ms at 48 kHz, cut off where the second
            // difference was not worked out.
            for (var k = Math.Max(1, n - around); k < Math.Min(x.Length - 1, n + around); k++)
            {
                // A jump shows in two neighbouring second differences: 0, 0, 0.3, 0.3 gives 0.3
                // twice. Leaving out the closest samples keeps a tick from raising the level it is
                // measured against.
                if (Math.Abs(k - n) > 2)
                {
                    sum += d2[k] * d2[k];
                    count++;
                }
            }

            // A tick is more than eight times the root mean square around it: with surroundings at
            // 0.001, anything over 0.008. Max keeps the division defined when there are no
            // neighbours to count.
            if (d2[n] > 8 * Math.Sqrt(sum / Math.Max(1, count)))
            {
                ticks.Add(n);
            }
        }

        return ticks;
    }

    // A jingle note as it used to be: a triangle wave (odd partials) starting at its peak, with no attack of its own.
    private static Tone PeakStartNote(float start) =>
        new(start, 0.2f, 659.25f, 0.3f, [new(1f, 1f, 0.15f, 0.25f), new(3f, 1f / 9f, 0.05f, 0.75f), new(5f, 1f / 25f, 0.03f, 0.25f)])
        {
            Attack = 0f,
        };

    [Theory]
    [MemberData(nameof(Effects))]
    public void EveryNote_StartsAndEndsWithinItsOwnSteepestSlope(string effect)
    {
        foreach (var variation in Played(effect))
        {
            // Notes are rendered one at a time, so that a jump in one cannot hide under another
            // that is sounding.
            foreach (var tone in SoundSynth.Score(effect, variation).Tones)
            {
                var (first, steps, last) = Edges(tone);
                // For example, a tone of level 0.3 with one partial of level 1 at 480 Hz climbs at
                // most 0.3 × 2π × 480 / 48000, about 0.019 a sample. For a glide the higher end
                // counts, as it is the steeper.
                var slope = SteepestSlope(tone);
                Assert.True(first <= slope, $"{effect} at {variation.Pitch:0.000}: the note at {tone.Start} s starts on a jump of {first:0.0000} (its waves climb at most {slope:0.0000} a sample)");
                Assert.True(last <= slope, $"{effect}: the note at {tone.Start} s stops on a jump of {last:0.0000} (at most {slope:0.0000})");
                // While the envelope moves, its own slope adds to that of the wave. A rise of 10
                // ms is 480 samples and adds at most π / 960 of the full level a sample; a time of
                // zero adds nothing here and is left to the edge checks.
                var allowed = slope + EnvelopeSlope(tone, tone.Attack) + EnvelopeSlope(tone, tone.Release);
                Assert.True(steps <= allowed * 1.01f, $"{effect}: the note at {tone.Start} s steps by {steps:0.0000} (at most {allowed:0.0000})");
            }

            foreach (var noise in SoundSynth.Score(effect, variation).Noises)
            {
                var samples = SoundSynth.Render(new SoundScore().Add(noise));
                // Render puts the noise at its start time within the score, so its first sample is
                // found by turning seconds into samples.
                var from = (int)MathF.Round(noise.Start * SoundSynth.SampleRate);
                // Noise has no partials to work out a slope from, so its first and last samples
                // must be exactly zero.
                Assert.Equal(0f, samples[from]);
                Assert.Equal(0f, samples[^1]);
            }
        }
    }

    // The jump from silence into the note's first sample, the largest step inside it, and the jump out of its last.
    private static (float First, float Steps, float Last) Edges(Tone tone)
    {
        var samples = SoundSynth.Render(new SoundScore().Add(tone));
        var from = (int)MathF.Round(tone.Start * SoundSynth.SampleRate);
        var steps = 0f;
        // Starts one sample in, because the jump out of silence is returned separately and has a
        // stricter bound.
        for (var i = from + 1; i < samples.Length; i++)
        {
            steps = MathF.Max(steps, MathF.Abs(samples[i] - samples[i - 1]));
        }

        return (MathF.Abs(samples[from]), steps, MathF.Abs(samples[^1]));
    }

    [Fact]
    public void NoteWithoutAnAttack_StartingAtItsPeak_IsCaughtAsATick()
    {
        var note = PeakStartNote(0.09f);
        // Proves that the edge check can fail: this note's first sample is over five times what
        // its slope would allow.
        Assert.True(Edges(note).First > 5 * SteepestSlope(note));

        // The other note is still ringing when this one starts, so the tick has to be found in the
        // middle of sound, not after silence.
        var jingle = new SoundScore().Add(new Tone(0f, 0.3f, 523.25f, 0.3f, [new(1f, 1f, 0.15f)])).Add(note);
        var start = (int)MathF.Round(0.09f * SoundSynth.SampleRate);
        // The jump at sample 4320 also shows in the second difference at 4319, hence the leeway of
        // one.
        Assert.Contains(Ticks(SoundSynth.Render(jingle)), t => Math.Abs(t - start) <= 1);
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void EveryPlay_AsHeard_HasNoTicks(string effect)
    {
        foreach (var variation in Played(effect))
        {
            var ticks = Ticks(SoundSynth.Generate(effect, variation));
            // Names the first five ticks in milliseconds, to find them by ear or in an editor:
            // sample 4320 is 90.0 ms.
            Assert.True(ticks.Count == 0, $"{effect} at pitch {variation.Pitch:0.000} ticks at {string.Join(", ", ticks.Take(5).Select(t => $"{t * 1000.0 / SoundSynth.SampleRate:0.0} ms"))}");
        }
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void EveryPlay_HoldsAlmostNothingAboveTheBandLimit(string effect)
    {
        // The bank holds the variations as they are played, and the designed sound is added to
        // them. Single throws if the name is missing or there twice.
        foreach (var wave in Bank.Effects.Single(e => e.Name == effect).Waves.Append(SoundSynth.Generate(effect, SoundVariation.Designed)))
        {
            var share = SoundMeasure.ShareAbove(wave, SoundSynth.BandLimit);
            Assert.True(share < 0.001, $"{effect}: {share:P3} of its energy above {SoundSynth.BandLimit} Hz");
        }
    }

    [Fact]
    public void RawSquareWave_FoldsEnergyAboveTheBandLimit()
    {
        // A coin as it used to be made: a square wave switched sample by sample, its harmonics never ending.
        var square = new float[SoundSynth.SampleRate / 4];
        for (var i = 0; i < square.Length; i++)
        {
            // The product is the time in cycles, and the remainder by 1 is the place within a
            // cycle. One cycle is about 36.4 samples: sample 18 is at 0.494 and high, sample 19 at
            // 0.522 and low.
            square[i] = i * 1318.5f / SoundSynth.SampleRate % 1f < 0.5f ? 0.3f : -0.3f;
        }

        // Ten times the share allowed to the effects, so the measure clearly tells the two apart.
        Assert.True(SoundMeasure.ShareAbove(square, SoundSynth.BandLimit) > 0.01);
    }

    [Theory]
    [InlineData(SoundMeasure.Momentary)]
    [InlineData(SoundMeasure.ShortTerm)]
    public void DesignedEffects_PeakNearMinus3AndAreWithin6DbOfEachOtherInLoudness(float window)
    {
        // Gathered over all effects before judging, because the limit is on the distance between
        // the loudest and the quietest.
        var loudness = new Dictionary<string, double>();
        foreach (var effect in GameSounds.AllNames)
        {
            var samples = SoundSynth.Generate(effect, SoundVariation.Designed);
            var peak = SoundMeasure.PeakDb(samples);
            // As amplitudes, from about 0.60 to 0.75 of full scale.
            Assert.InRange(peak, -4.5f, -2.5f);
            loudness[effect] = SoundMeasure.Loudness(samples, window);
        }

        var spread = loudness.Values.Max() - loudness.Values.Min();
        Assert.True(spread <= 6, $"loudness over {window} s (LUFS): " + string.Join(", ", loudness.Select(l => $"{l.Key} {l.Value:0.0}")));
    }

    [Fact]
    public void EveryVariation_StaysUnderFullScaleAndWithinOneAndAHalfDbOfItsDesign()
    {
        foreach (var effect in Bank.Effects)
        {
            var designed = SoundMeasure.PeakDb(SoundSynth.Generate(effect.Name, SoundVariation.Designed));
            foreach (var wave in effect.Waves)
            {
                var peak = SoundMeasure.PeakDb(wave);
                Assert.True(peak < -1f, $"{effect.Name}: a variation peaks at {peak:0.0} dBFS");
                // The peak may move by the level spread and no more; the extra 0.01 dB is for
                // rounding.
                Assert.InRange(peak - designed, -SoundBank.LevelSpreadDb - 0.01f, SoundBank.LevelSpreadDb + 0.01f);
            }
        }
    }

    [Fact]
    public void Variations_DifferInPitchAndSamples_AndTheCoinClimbs()
    {
        foreach (var effect in Bank.Effects)
        {
            for (var s = 0; s < effect.Steps; s++)
            {
                // Variations lie step after step, Variants to a step: with four variants, step 2
                // would be entries 8 to 11. Once they are sorted by pitch, checking neighbours is
                // enough to keep all pairs apart.
                var pitches = effect.Variations.Skip(s * effect.Variants).Take(effect.Variants).Select(v => v.Pitch).Order().ToArray();
                Assert.All(pitches.Zip(pitches.Skip(1)), pair => Assert.True(pair.Second / pair.First > 1.005f, $"{effect.Name}: two variations a step apart by less than half a per cent"));
                // From lowest to highest is about a semitone, a factor of 1.059.
                Assert.InRange(pitches[^1] / pitches[0], 1.05f, 1.07f);
            }

            // Compares each pair once, across the steps as well, so no two waves of an effect may
            // be equal.
            for (var a = 0; a < effect.Waves.Length; a++)
            {
                for (var b = a + 1; b < effect.Waves.Length; b++)
                {
                    Assert.False(effect.Waves[a].AsSpan().SequenceEqual(effect.Waves[b]), $"{effect.Name}: waves {a} and {b} are the same");
                }
            }
        }

        // The coin heard at each step of its climb: the loudest frequency rises step after step.
        var coin = Bank.Effects.Single(e => e.Name == "coin");
        // Takes the first variation of each step and measures its samples, so the climb is proved
        // in the sound and not just in the pitch numbers.
        var heard = Enumerable.Range(0, coin.Steps).Select(s => LoudestFrequency(coin.Waves[s * coin.Variants])).ToArray();
        Assert.All(heard.Zip(heard.Skip(1)), pair => Assert.True(pair.Second > pair.First * 1.05, "the coin climbs: " + string.Join(", ", heard.Select(f => $"{f:0} Hz"))));
    }

    [Fact]
    public void Rendering_GivesTheSameSamplesEveryTime()
    {
        // Renders a second bank from nothing and compares it sample by sample. Any chance in the
        // synthesis that is not fixed by the variation would show here.
        var again = SoundBank.Make(GameSounds.AllNames);
        for (var e = 0; e < again.Effects.Count; e++)
        {
            for (var w = 0; w < again.Effects[e].Waves.Length; w++)
            {
                Assert.True(again.Effects[e].Waves[w].AsSpan().SequenceEqual(Bank.Effects[e].Waves[w]));
            }
        }
    }

    private static double LoudestFrequency(float[] samples)
    {
        // 65536 points, about 1.37 s at 48 kHz, with bins 0.73 Hz apart. A longer wave is cut off,
        // and a shorter one is followed by zeros.
        var size = 1 << 16;
        var bins = new Complex[size];
        for (var i = 0; i < Math.Min(size, samples.Length); i++)
        {
            bins[i] = samples[i];
        }

        SoundMeasure.Fft(bins);
        var best = 1;
        // Bin 0 is the constant part and no tone, and for real samples the upper half mirrors the
        // lower. Of equally loud bins the lowest wins.
        for (var k = 1; k < size / 2; k++)
        {
            if (bins[k].Magnitude > bins[best].Magnitude)
            {
                best = k;
            }
        }

        // The cast keeps the division from dropping the fraction: bin 1800 is about 1318.4 Hz.
        return best * (double)SoundSynth.SampleRate / size;
    }
}
