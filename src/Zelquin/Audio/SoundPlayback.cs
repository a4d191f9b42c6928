namespace Zelquin.Audio;

/// <summary>
/// What one play of an effect sounds like: the voice that plays it (<see cref="Voice"/> in
/// <see cref="SoundPlayback.VoicesPerWave"/> voices per wave, numbered wave by wave over the whole bank), at what
/// volume, and whether the voice starts now (<see cref="Start"/>) or is already sounding this play and only gets louder.
/// </summary>
internal readonly record struct SoundCue(int Effect, int Wave, int Voice, float Volume, bool Start);

/// <summary>
/// Chooses, for every play of an effect, which rendered wave is heard on which voice. Each play draws another
/// variation than the last (from the effect's own random numbers); coins that follow each other closely climb a step
/// each; plays of one effect within the same frame are heard as one, a little louder, rather than as one sound
/// doubled in phase; and a voice that still rings is never restarted while another voice of the wave is free.
/// It only keeps times and numbers, so the window's player and the sounds tool share it, and a play allocates nothing.
/// </summary>
internal sealed class SoundPlayback
{
    /// <summary>Voices of each wave: a rain of coins at the top of its climb rings on all of them at once.</summary>
    public const int VoicesPerWave = 4;

    /// <summary>Plays closer together than this (one frame of the window) are one sound.</summary>
    public const double SameFrame = 0.010;

    /// <summary>A coin this soon after the last climbs a step; after a longer pause the climb starts again.</summary>
    public const double RainGap = 0.35;

    /// <summary>The most a merged play is louder than a single one (two in phase would be 6 dB).</summary>
    public const float MergedMostDb = 3f;

    /// <summary>How long a play counts as still loud for <see cref="RainQuieter"/>.</summary>
    public const double LoudPart = 0.3;

    /// <summary>A play is quieter by (1 + plays still loud) to this power.</summary>
    public const float RainQuieter = 0.5f;

    private readonly SoundBank bank;
    private readonly Dictionary<string, int> indexOf = new(StringComparer.Ordinal);
    private readonly int[] firstWave;
    private readonly double[] busyUntil;
    private readonly double[] startedAt;
    private readonly State[] states;

    public SoundPlayback(SoundBank bank)
    {
        this.bank = bank;
        firstWave = new int[bank.Effects.Count];
        states = new State[bank.Effects.Count];
        var waves = 0;
        for (var e = 0; e < bank.Effects.Count; e++)
        {
            var effect = bank.Effects[e];
            indexOf[effect.Name] = e;
            firstWave[e] = waves;
            waves += effect.Waves.Length;
            states[e] = new State
            {
                Random = new SoundRandom(SoundRandom.SeedOf(effect.Name, 0x5EED)),
                LastStart = double.NegativeInfinity,
                LastVoice = -1,
                LastVariant = -1,
            };
        }

        WaveCount = waves;
        busyUntil = new double[waves * VoicesPerWave];
        startedAt = new double[waves * VoicesPerWave];
        Array.Fill(busyUntil, double.NegativeInfinity);
    }

    /// <summary>Waves in the bank, numbered effect by effect (each effect's in the order of its variations).</summary>
    public int WaveCount { get; }

    /// <summary>The effect's place in the bank, or -1 for a name it does not hold.</summary>
    public int IndexOf(string effect) => indexOf.TryGetValue(effect, out var i) ? i : -1;

    /// <summary>The effect of a bank-wide wave number and its place among the effect's waves.</summary>
    public (EffectWaves Effect, int Wave) WaveAt(int wave)
    {
        var e = firstWave.Length - 1;
        while (firstWave[e] > wave)
        {
            e--;
        }

        return (bank.Effects[e], wave - firstWave[e]);
    }

    /// <summary>Chooses how a play of an effect at <paramref name="now"/> (seconds, any origin) is heard.</summary>
    public SoundCue Play(int effect, double now)
    {
        ref var state = ref states[effect];
        var waves = bank.Effects[effect];
        if (state.LastVoice >= 0 && now - state.LastStart < SameFrame)
        {
            state.Merged++;
            var db = MathF.Min(MergedMostDb, 1.5f * MathF.Log2(state.Merged));
            return new SoundCue(effect, state.LastVoice / VoicesPerWave, state.LastVoice, state.Volume * MathF.Pow(10f, db / 20f), false);
        }

        var step = waves.Steps > 1 && now - state.LastStart < RainGap ? Math.Min(state.Step + 1, waves.Steps - 1) : 0;
        var variant = waves.Variants > 1 ? state.Random.Below(waves.Variants - 1) : 0;
        if (waves.Variants > 1 && variant >= state.LastVariant && state.LastVariant >= 0)
        {
            // Never the same variation twice in a row.
            variant++;
        }

        var volume = RainVolume(effect, now);
        var voice = ChooseVoice(effect, step, variant, now);
        var wave = voice / VoicesPerWave;
        variant = (wave - firstWave[effect]) % waves.Variants;
        busyUntil[voice] = now + waves.Seconds(wave - firstWave[effect]);
        startedAt[voice] = now;
        state.Step = step;
        state.LastVariant = variant;
        state.LastStart = now;
        state.LastVoice = voice;
        state.Merged = 1;
        state.Volume = volume;
        return new SoundCue(effect, wave, voice, volume, true);
    }

    // Each play of an effect whose last plays still ring loud is a little quieter, so that a rain of coins is a
    // shower of small ones rather than one sound ever louder (the limiter would only flatten it).
    private float RainVolume(int effect, double now)
    {
        var loud = 0;
        var from = firstWave[effect] * VoicesPerWave;
        var to = from + bank.Effects[effect].Waves.Length * VoicesPerWave;
        for (var v = from; v < to; v++)
        {
            if (busyUntil[v] > now && now - startedAt[v] < LoudPart)
            {
                loud++;
            }
        }

        return MathF.Pow(1 + loud, -RainQuieter);
    }

    // A free voice of the chosen wave; else a free voice of another variation of the same step; in a rain too thick
    // for the voices of its step, a free one of the steps below (and then above); and only when every voice of the
    // effect rings, the voice of the chosen wave that has rung longest.
    private int ChooseVoice(int effect, int step, int variant, double now)
    {
        var waves = bank.Effects[effect];
        for (var s = 0; s < waves.Steps; s++)
        {
            var tried = s <= step ? step - s : s;
            for (var i = 0; i < waves.Variants; i++)
            {
                var wave = firstWave[effect] + tried * waves.Variants + (variant + i) % waves.Variants;
                for (var v = 0; v < VoicesPerWave; v++)
                {
                    var voice = wave * VoicesPerWave + v;
                    if (busyUntil[voice] <= now)
                    {
                        return voice;
                    }
                }
            }
        }

        var chosen = (firstWave[effect] + step * waves.Variants + variant) * VoicesPerWave;
        var oldest = chosen;
        for (var v = 1; v < VoicesPerWave; v++)
        {
            if (startedAt[chosen + v] < startedAt[oldest])
            {
                oldest = chosen + v;
            }
        }

        return oldest;
    }

    private struct State
    {
        public SoundRandom Random;
        public double LastStart;
        public int LastVoice;
        public int LastVariant;
        public int Step;
        public int Merged;
        public float Volume;
    }
}
