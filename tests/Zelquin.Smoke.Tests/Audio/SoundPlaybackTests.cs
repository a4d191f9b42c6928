/*
 * Checks which wave, voice and volume SoundPlayback picks for a play, and how many plays sound
 * together once SoundMixdown has rendered them. Times are handed in as seconds, so no test waits
 * for a clock. A playback remembers earlier plays, which is why the tests make their own and share
 * just the rendered Bank.
 */
namespace Zelquin.Smoke.Tests;

using Zelquin.Audio;
using Zelquin.Game.Core;

/// <summary>How plays are heard: merged within a frame, varied, climbing in a rain, never cut short, never clipping.</summary>
public sealed class SoundPlaybackTests
{
    private static readonly SoundBank Bank = SoundBank.Make(GameSounds.AllNames);

    private static float PitchOf(SoundPlayback playback, SoundCue cue)
    {
        // A cue's wave is a single number; WaveAt turns it into an effect and a position among
        // that effect's variations, where the pitch is kept.
        var (effect, wave) = playback.WaveAt(cue.Wave);
        return effect.Variations[wave].Pitch;
    }

    [Fact]
    public void PlaysInOneFrame_AreOneSoundALittleLouder()
    {
        var playback = new SoundPlayback(Bank);
        var coin = playback.IndexOf("coin");
        var first = playback.Play(coin, 10.0);
        var second = playback.Play(coin, 10.001);
        var third = playback.Play(coin, 10.002);

        Assert.True(first.Start);
        Assert.False(second.Start);
        Assert.False(third.Start);
        Assert.Equal(first.Voice, second.Voice);
        Assert.Equal(first.Voice, third.Voice);

        // Louder than one coin, but less than the 6 dB of two in phase, and never more than 3 dB.
        var db = SoundMeasure.Decibels(second.Volume / first.Volume);
        // In volume, 1 dB is a factor of about 1.12 and 2 dB about 1.26.
        Assert.InRange(db, 1f, 2f);
        // The lower bound is the second play's gain, so a third coin may not make the merged sound
        // quieter again.
        Assert.InRange(SoundMeasure.Decibels(third.Volume / first.Volume), db, SoundPlayback.MergedMostDb + 0.001f);

        // The next frame is a play of its own.
        Assert.True(playback.Play(coin, 10.017).Start);
    }

    [Fact]
    public void CoinRain_ClimbsStepByStep_AndStartsAgainAfterAPause()
    {
        var playback = new SoundPlayback(Bank);
        var coin = playback.IndexOf("coin");
        // Ten coins, 50 ms apart, from 1 s to 1.45 s. They have to outnumber the steps of the
        // climb, or the loop below would run past the array.
        var pitches = Enumerable.Range(0, 10).Select(i => PitchOf(playback, playback.Play(coin, 1 + i * 0.05))).ToArray();

        for (var i = 1; i < SoundBank.CoinClimb.Length; i++)
        {
            Assert.True(pitches[i] > pitches[i - 1] * 1.05f, "each coin a step higher: " + string.Join(", ", pitches));
        }

        // At the top it stays there (within the spread of the variations), and after a pause it starts again.
        Assert.InRange(pitches[^1] / pitches[SoundBank.CoinClimb.Length - 1], 0.93f, 1.07f);
        // The last coin was at 1.45 s, so this one follows a pause of 3.55 s and must be back near
        // pitch 1.
        Assert.InRange(PitchOf(playback, playback.Play(coin, 5)), 0.96f, 1.04f);
    }

    [Fact]
    public void RepeatedPlays_NeverTakeTheSameVariationTwiceInARow_AndUseThemAll()
    {
        foreach (var effect in GameSounds.AllNames)
        {
            var playback = new SoundPlayback(Bank);
            var index = playback.IndexOf(effect);
            // A second between plays keeps them from merging and keeps the coin on one step of its
            // climb. If it climbed, the count of distinct waves below would exceed Variants.
            var waves = Enumerable.Range(0, 120).Select(i => playback.Play(index, i).Wave).ToArray();

            Assert.All(waves.Zip(waves.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
            Assert.Equal(Bank.Effects[index].Variants, waves.Distinct().Count());
        }
    }

    [Theory]
    [InlineData(0.04, 30)] // a long rain, a coin every 40 ms
    [InlineData(0.017, 24)] // a coin every frame
    public void CoinRain_NeverCutsARingingCoinShort_AndNeverClips(double every, int coins)
    {
        var mixdown = new SoundMixdown(new SoundPlayback(Bank));
        for (var i = 0; i < coins; i++)
        {
            mixdown.Play("coin", 2 + i * every);
        }

        var mix = mixdown.Mix();
        Assert.Equal(0, mixdown.Cut);
        Assert.True(SoundMeasure.Peak(mix) <= MixLimiter.Ceiling + 1e-5f);
    }

    [Fact]
    public void Rain_IsNotMuchLouderThanOneCoin()
    {
        var one = new SoundMixdown(new SoundPlayback(Bank));
        one.Play("coin", 0);
        var rain = new SoundMixdown(new SoundPlayback(Bank));
        for (var i = 0; i < 12; i++)
        {
            rain.Play("coin", i * 0.05);
        }

        // Both values are on a decibel scale, so their difference is the ratio: twelve coins in
        // 0.55 s may add at most 6 dB.
        var louder = SoundMeasure.Loudness(rain.Mix()) - SoundMeasure.Loudness(one.Mix());
        Assert.InRange(louder, 0, 6);
    }

    [Fact]
    public void Play_AllocatesNothing()
    {
        var playback = new SoundPlayback(Bank);
        var coin = playback.IndexOf("coin");
        var crash = playback.IndexOf("crash");
        // Warms up first, so that whatever is set up on first use is not counted below.
        for (var i = 0; i < 100; i++)
        {
            playback.Play(coin, i * 0.02);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Goes on at 2.0 s, where the warm-up stopped, so time keeps running forward. The second
        // coin at the same instant takes the merging path, which must not allocate either.
        for (var i = 100; i < 1100; i++)
        {
            playback.Play(coin, i * 0.02);
            playback.Play(coin, i * 0.02);
            playback.Play(crash, i * 0.02);
            playback.IndexOf("tap");
        }

        // The counter belongs to this thread, so tests running on other threads do not disturb it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
