namespace Zelquin.Audio;

using Zelquin.Engine.Ui;

/// <summary>The seven effects of the game, as scores.</summary>
internal static partial class SoundSynth
{
    /// <summary>
    /// The peak of each designed effect in dBFS. The levels are balanced by loudness: the short ones (tap, button)
    /// peak higher than the long ones, so that none sounds much louder than another.
    /// </summary>
    private static float PeakLevel(string effect) => effect switch
    {
        "tap" => -3f,
        "button" => -3f,
        "runStart" => -4f,
        "coin" => -3f,
        "crash" => -3f,
        "finish" => -4.5f,
        "unlock" => -4.5f,
        _ => -3f,
    };

    /// <summary>The score of an effect at a variation's pitch; an empty score for a name the game does not use.</summary>
    public static SoundScore Score(string effect, SoundVariation v) => effect switch
    {
        "tap" => Tap(v.Pitch, v.Seed),
        "button" => Button(v.Pitch),
        "runStart" => RunStart(v.Pitch, v.Seed),
        "coin" => Coin(v.Pitch),
        "crash" => Crash(v.Pitch, v.Seed),
        "finish" => Finish(v.Pitch),
        "unlock" => Unlock(v.Pitch),
        _ => new SoundScore(),
    };

    // A press of the screen: a soft wooden knock, low and short, with a breath of noise for its edge.
    private static SoundScore Tap(float p, uint seed) => new SoundScore()
        .Add(new Tone(0f, 0.22f, 600f * p, 1f, [new(1f, 1f, 0.09f), new(2f, 0.45f, 0.04f), new(3.02f, 0.15f, 0.012f)])
        {
            GlideTo = 520f * p,
            GlideTime = 0.04f,
            Attack = 0.0015f,
            Release = 0.06f,
        })
        .Add(new Noise(0f, 0.025f, 0.3f, 2800f * p, 1800f * p)
        {
            BandPass = true,
            Resonance = 1.6f,
            Decay = 0.006f,
            Attack = 0.0008f,
            Release = 0.012f,
            Seed = seed,
        });

    // A menu button: a round little pop that rises a tone as it sounds.
    private static SoundScore Button(float p) => new SoundScore()
        .Add(new Tone(0f, 0.2f, 740f * p, 1f, [new(1f, 1f, 0.085f), new(2f, 0.4f, 0.04f), new(3f, 0.12f, 0.018f)])
        {
            GlideTo = 880f * p,
            GlideTime = 0.014f,
            Attack = 0.002f,
            Release = 0.06f,
        });

    // The run begins: a rising whoosh, a tone gliding up over a band of noise that follows it.
    private static SoundScore RunStart(float p, uint seed) => new SoundScore()
        .Add(new Tone(0f, 0.32f, 300f * p, 1f, [new(1f, 1f, 0.3f), new(2f, 0.35f, 0.2f), new(3f, 0.12f, 0.12f)])
        {
            GlideTo = 900f * p,
            GlideTime = 0.22f,
            Attack = 0.012f,
            Release = 0.1f,
        })
        .Add(new Noise(0f, 0.3f, 0.6f, 900f * p, 4200f * p)
        {
            BandPass = true,
            Resonance = 1.4f,
            CutoffTime = 0.22f,
            Attack = 0.03f,
            Release = 0.12f,
            Seed = seed,
        });

    // A coin: a bright bell, a sine with a few partials (the highest ones inharmonic and gone at once) and a tail.
    // High up the climb the shimmer would only sizzle, so partials above 10 kHz are left out.
    private static SoundScore Coin(float p)
    {
        var f = 1174.66f * p;
        Partial[] partials = [new(1f, 1f, 0.16f), new(2f, 0.35f, 0.07f), new(3f, 0.14f, 0.04f), new(4.2f, 0.08f, 0.015f), new(5.4f, 0.05f, 0.008f)];
        return new SoundScore().Add(new Tone(0f, 0.45f, f, 1f, partials.Where(q => q.Ratio * f < 10000f).ToArray())
        {
            Attack = 0.0015f,
            Release = 0.06f,
        });
    }

    // A crash: a low body falling from 80 Hz, a thud dropping fast from 190 Hz, a burst of noise whose filter closes
    // and a short crunch, driven together into a soft clip so the hit is dense rather than a thin spike.
    private static SoundScore Crash(float p, uint seed) => new SoundScore { Drive = 1.8f }
        .Add(new Tone(0f, 0.6f, 80f * p, 0.55f, [new(1f, 1f, 0.2f), new(2f, 0.4f, 0.09f), new(3f, 0.15f, 0.05f)])
        {
            GlideTo = 48f * p,
            GlideTime = 0.3f,
            Attack = 0.002f,
            Release = 0.12f,
        })
        .Add(new Tone(0f, 0.12f, 190f * p, 0.5f, [new(1f, 1f, 0.04f), new(2.3f, 0.3f, 0.015f)])
        {
            GlideTo = 85f * p,
            GlideTime = 0.05f,
            Attack = 0.001f,
            Release = 0.04f,
        })
        .Add(new Noise(0f, 0.7f, 1.6f, 7000f * p, 220f * p)
        {
            CutoffTime = 0.45f,
            Decay = 0.3f,
            Attack = 0.001f,
            Release = 0.15f,
            Seed = seed,
        })
        .Add(new Noise(0f, 0.14f, 0.8f, 1400f * p, 900f * p)
        {
            BandPass = true,
            Resonance = 1.2f,
            Decay = 0.05f,
            Attack = 0.001f,
            Release = 0.05f,
            Seed = seed * 747796405u + 1u,
        });

    // The finish: a rising major arpeggio, each note a soft triangle-like tone with a detuned twin, and an echo.
    private static SoundScore Finish(float p)
    {
        var score = new SoundScore();
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (var k = 0; k < notes.Length; k++)
        {
            var last = k == notes.Length - 1;
            var f = notes[k] * p;
            var length = last ? 0.8f : 0.3f;
            var ring = last ? 0.35f : 0.15f;
            score.Add(new Tone(k * 0.09f, length, f, 0.55f,
                [new(1f, 1f, ring), new(2f, 0.18f, ring / 2f), new(3f, 0.11f, ring / 3f), new(5f, 0.04f, ring / 5f)])
            {
                Attack = 0.005f,
                Release = last ? 0.25f : 0.06f,
            });
            score.Add(new Tone(k * 0.09f, length, f * Cents(8f), 0.3f, [new(1f, 1f, ring), new(2f, 0.2f, ring / 2f)])
            {
                Attack = 0.008f,
                Release = last ? 0.25f : 0.06f,
            });
        }

        return score.Add(new Echo(0.16f, 0.35f)).Add(new Echo(0.32f, 0.14f));
    }

    // A character unlocked: a sparkle of bells climbing two octaves, with a detuned twin and an echo.
    private static SoundScore Unlock(float p)
    {
        var score = new SoundScore();
        float[] notes = [783.99f, 1046.5f, 1318.5f, 1568f, 2093f];
        for (var k = 0; k < notes.Length; k++)
        {
            var last = k == notes.Length - 1;
            var f = notes[k] * p;
            var length = last ? 0.7f : 0.3f;
            var ring = last ? 0.3f : 0.12f;
            score.Add(new Tone(k * 0.065f, length, f, 0.5f,
                [new(1f, 1f, ring), new(2f, 0.3f, ring / 2f), new(3f, 0.12f, ring / 3f), new(4.2f, 0.05f, ring / 6f)])
            {
                Attack = 0.003f,
                Release = last ? 0.2f : 0.05f,
            });
            score.Add(new Tone(k * 0.065f, length, f * Cents(7f), 0.3f, [new(1f, 1f, ring), new(2f, 0.25f, ring / 2f)])
            {
                Attack = 0.005f,
                Release = last ? 0.2f : 0.05f,
            });
        }

        return score.Add(new Echo(0.13f, 0.35f)).Add(new Echo(0.26f, 0.15f));
    }

    private static float Cents(float cents) => MathF.Pow(2f, cents / 1200f);
}
