namespace Zelquin.Audio;

/// <summary>
/// Plays cues into one buffer the way the window's sound device would: each voice plays its wave from its start at
/// the cue's volume (a merged play raises it), and a voice started again cuts its last play short. The sounds tool
/// uses it to write what a rain of coins sounds like.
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

    /// <summary>
    /// The sum of every play. <paramref name="jitter"/> moves each frame's plays together by up to that many samples
    /// either way (drawn from <paramref name="seed"/>), as the sound device starts them at its next mixing period.
    /// </summary>
    public float[] Mix(int jitter = 0, uint seed = 1)
    {
        var random = new SoundRandom(seed);
        var shifts = new Dictionary<int, int>();
        var starts = plays.Select(p =>
        {
            if (!shifts.TryGetValue(p.Start, out var shift))
            {
                shift = jitter == 0 ? 0 : (int)(random.NextSigned() * jitter);
                shifts[p.Start] = shift;
            }

            return Math.Max(0, p.Start + shift);
        }).ToArray();
        var end = 0;
        for (var i = 0; i < plays.Count; i++)
        {
            end = Math.Max(end, starts[i] + Length(plays[i].Wave));
        }

        var mix = new float[end];
        for (var i = 0; i < plays.Count; i++)
        {
            var (voice, wave, _, volume) = plays[i];
            var samples = Wave(wave);
            var next = plays.FindIndex(i + 1, p => p.Voice == voice);
            var stop = Math.Min(samples.Length, next >= 0 ? starts[next] - starts[i] : int.MaxValue);
            for (var s = 0; s < stop; s++)
            {
                mix[starts[i] + s] += samples[s] * volume;
            }
        }

        return mix;
    }
}
