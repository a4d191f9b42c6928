namespace Zelquin.Audio;

/// <summary>
/// Keeps the mix of every sound playing at once under <see cref="Ceiling"/>: it looks a millisecond ahead, and
/// where the sum would go over it lowers the gain smoothly before the peak arrives and lets it back up over
/// <see cref="ReleaseSeconds"/>. A single effect (every one peaks below the ceiling) passes untouched, only later by
/// the look-ahead. Works on interleaved frames in place; allocates nothing once made.
/// </summary>
internal sealed class MixLimiter
{
    /// <summary>The mix never goes above this: 1 dB under full scale.</summary>
    public const float Ceiling = 0.89f;

    public const float ReleaseSeconds = 0.08f;

    private readonly int channels;
    private readonly int lookahead;
    private readonly float release;

    // The frames waiting for their gain, a ring of lookahead - 1 frames.
    private readonly float[] delay;
    private int delayAt;

    // The smallest gain wanted over the last lookahead + 1 frames: a queue of rising gains, with each frame's number.
    private readonly float[] minGain;
    private readonly long[] minFrame;
    private int minHead;
    private int minCount;

    // The gains of the last lookahead frames after the release, averaged into the gain applied.
    private readonly float[] recent;
    private int recentAt;
    private double recentSum;

    private float released = 1f;
    private long frame;

    public MixLimiter(int channels, int sampleRate, int lookahead = 48)
    {
        this.channels = channels;
        this.lookahead = lookahead;
        release = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
        delay = new float[Math.Max(1, lookahead - 1) * channels];
        minGain = new float[lookahead + 2];
        minFrame = new long[lookahead + 2];
        recent = new float[lookahead];
        Array.Fill(recent, 1f);
        recentSum = lookahead;
    }

    /// <summary>Frames of delay the look-ahead adds.</summary>
    public int Latency => lookahead - 1;

    public void Process(Span<float> frames)
    {
        var count = frames.Length / channels;
        for (var f = 0; f < count; f++)
        {
            var at = f * channels;
            var peak = 0f;
            for (var c = 0; c < channels; c++)
            {
                peak = MathF.Max(peak, MathF.Abs(frames[at + c]));
            }

            var wanted = peak > Ceiling ? Ceiling / peak : 1f;
            PushWanted(wanted);
            var least = minGain[minHead];
            released = least < released ? least : released + (least - released) * release;
            recentSum += released - recent[recentAt];
            recent[recentAt] = released;
            recentAt = (recentAt + 1) % recent.Length;
            var gain = (float)Math.Min(1.0, recentSum / lookahead);

            // The frame that leaves now is the one that came in lookahead - 1 frames ago: every gain averaged into
            // this one was at most the gain that frame wanted, so the average is too.
            for (var c = 0; c < channels; c++)
            {
                var incoming = frames[at + c];
                if (lookahead > 1)
                {
                    frames[at + c] = delay[delayAt + c] * gain;
                    delay[delayAt + c] = incoming;
                }
                else
                {
                    frames[at + c] = incoming * gain;
                }
            }

            if (lookahead > 1)
            {
                delayAt = (delayAt + channels) % delay.Length;
            }

            frame++;
        }
    }

    private void PushWanted(float wanted)
    {
        var size = minGain.Length;
        while (minCount > 0 && minGain[(minHead + minCount - 1) % size] >= wanted)
        {
            minCount--;
        }

        var tail = (minHead + minCount) % size;
        minGain[tail] = wanted;
        minFrame[tail] = frame;
        minCount++;
        while (minFrame[minHead] < frame - lookahead)
        {
            minHead = (minHead + 1) % size;
            minCount--;
        }
    }
}
