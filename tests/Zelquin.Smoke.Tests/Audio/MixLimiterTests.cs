/*
 * Drives MixLimiter with rendered effects and checks the samples it leaves behind. Sum lays waves
 * over one another at sample offsets, Limit runs the result through the limiter in place, and the
 * asserts then read that same array. Loud mixes have to come out at or under the ceiling with the
 * balance of the channels kept. A lone effect has to come out sample for sample the same, shifted
 * by the limiter's latency.
 */
namespace Zelquin.Smoke.Tests;

using Zelquin.Audio;
using Zelquin.Game.Core;

/// <summary>The limiter on the mix: over the ceiling never, under it untouched.</summary>
public sealed class MixLimiterTests
{
    private static float[] Sum(IEnumerable<(float[] Wave, int Offset)> parts)
    {
        var list = parts.ToList();
        // Offset plus length is one past a wave's last sample, so the longest reach fits, with 100
        // silent samples after it. Max throws on an empty list, so there must be at least one
        // part.
        var mix = new float[list.Max(p => p.Offset + p.Wave.Length) + 100];
        foreach (var (wave, offset) in list)
        {
            for (var i = 0; i < wave.Length; i++)
            {
                mix[offset + i] += wave[i];
            }
        }

        return mix;
    }

    // As the sound device hands the mix over: in blocks of frames, here of an awkward size.
    private static void Limit(MixLimiter limiter, float[] frames, int channels)
    {
        const int block = 441;
        // The index counts floats, not frames: a stereo block is 882 of them. The last block may
        // be shorter.
        for (var at = 0; at < frames.Length; at += block * channels)
        {
            limiter.Process(frames.AsSpan(at, Math.Min(block * channels, frames.Length - at)));
        }
    }

    public static TheoryData<string, int, int> LoudMixes() => new()
    {
        { "every effect at once", 0, 1 },
        { "every effect, 30 ms apart", 1440, 1 },
        { "eight coins in phase", 0, 8 },
    };

    [Theory]
    [MemberData(nameof(LoudMixes))]
    public void LoudMix_NeverGoesOverTheCeiling(string name, int apart, int copies)
    {
        var waves = GameSounds.AllNames.Where(e => copies == 1 || e == "coin")
            .SelectMany(e => Enumerable.Repeat(SoundSynth.Generate(e, SoundVariation.Designed), copies));
        var mix = Sum(waves.Select((w, i) => (w, i * apart)));
        // Without this check the ceiling test could pass on a mix that needed no limiting.
        Assert.True(SoundMeasure.Peak(mix) > 1f, name + " goes over full scale unlimited");

        // Stereo, the right channel at half the left: the louder channel sets the gain of both.
        var stereo = new float[mix.Length * 2];
        for (var i = 0; i < mix.Length; i++)
        {
            stereo[2 * i] = mix[i];
            stereo[2 * i + 1] = mix[i] * 0.5f;
        }

        var limiter = new MixLimiter(2, SoundSynth.SampleRate);
        Limit(limiter, stereo, 2);

        Assert.True(SoundMeasure.Peak(stereo) <= MixLimiter.Ceiling + 1e-5f, $"{name}: {SoundMeasure.PeakDb(stereo):0.00} dBFS");
        for (var i = 0; i < mix.Length; i++)
        {
            Assert.Equal(stereo[2 * i] * 0.5f, stereo[2 * i + 1], 1e-6f);
        }
    }

    [Theory]
    [MemberData(nameof(SoundSynthTests.Effects), MemberType = typeof(SoundSynthTests))]
    public void SingleEffect_PassesUntouched_OnlyLater(string effect)
    {
        var wave = SoundSynth.Generate(effect, new SoundVariation(1f, SoundBank.LevelSpreadDb, 1));
        var limiter = new MixLimiter(1, SoundSynth.SampleRate);
        // The extra room holds the delayed tail; without it the last samples would still be inside
        // the limiter.
        var frames = new float[wave.Length + limiter.Latency];
        wave.CopyTo(frames, 0);
        Limit(limiter, frames, 1);

        Assert.True(frames.AsSpan(limiter.Latency).SequenceEqual(wave));
    }
}
