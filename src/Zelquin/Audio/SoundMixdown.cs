namespace Zelquin.Audio;

/// <summary>
/// Plays cues into one buffer the way the window's sound device would: each voice plays its wave from its start at
/// the cue's volume (a merged play raises it), a voice started again cuts its last play short, and the sum goes
/// through the limiter. The sounds tool uses it to write what a rain of coins sounds like.
/// </summary>
internal sealed class SoundMixdown(SoundPlayback playback)
{
    private readonly List<(int Voice, int Wave, int Start, float Volume)> plays = new();

    /// <summary>Voices cut short while they still rang.</summary>
    public int Cut { get; private set; }

    public void Play(string effect, double seconds)
    {
        var cue = playback.Play(playback.IndexOf(effect), seconds);
        var at = (int)Math.Round(seconds * SoundSynth.SampleRate);
        if (!cue.Start)
        {
            var last = plays.FindLastIndex(p => p.Voice == cue.Voice);
            plays[last] = plays[last] with { Volume = cue.Volume };
            return;
        }

        var before = plays.FindLastIndex(p => p.Voice == cue.Voice);
        if (before >= 0 && plays[before].Start + Length(plays[before].Wave) > at)
        {
            Cut++;
        }

        plays.Add((cue.Voice, cue.Wave, at, cue.Volume));
    }

    private int Length(int wave) => Wave(wave).Length;

    private float[] Wave(int wave)
    {
        var (effect, index) = playback.WaveAt(wave);
        return effect.Waves[index];
    }

    public float[] Mix()
    {
        var end = 0;
        foreach (var p in plays)
        {
            end = Math.Max(end, p.Start + Length(p.Wave));
        }

        var limiter = new MixLimiter(1, SoundSynth.SampleRate);
        var mix = new float[end + limiter.Latency];
        for (var i = 0; i < plays.Count; i++)
        {
            var (voice, wave, start, volume) = plays[i];
            var samples = Wave(wave);
            var next = plays.FindIndex(i + 1, p => p.Voice == voice);
            var stop = Math.Min(samples.Length, next >= 0 ? plays[next].Start - start : int.MaxValue);
            for (var s = 0; s < stop; s++)
            {
                mix[start + s] += samples[s] * volume;
            }
        }

        limiter.Process(mix);
        return mix;
    }
}
