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
/// doubled in phase; a voice that still rings is never restarted while another voice of the wave is free; and every
/// play is given no more volume than the mix has room for under <see cref="Ceiling"/>, reckoned from the envelopes
/// of what still rings, so many sounds at once never clip. It only keeps times and numbers, so the window's player
/// and the sounds tool share it, and a play allocates nothing.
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

    /// <summary>The mix of everything that sounds at once never goes above this: 1 dB under full scale.</summary>
    public const float Ceiling = 0.89f;

    /// <summary>
    /// Blocks of envelope (2.5 ms each) that a voice started in an earlier frame may lie off where its start time
    /// puts it: the sound device starts a voice at its next mixing period, not at the moment of the play.
    /// </summary>
    public const int Slack = 3;

    private readonly SoundBank bank;
    private readonly Dictionary<string, int> indexOf = new(StringComparer.Ordinal);
    private readonly int[] firstWave;
    private readonly double[] busyUntil;
    private readonly double[] startedAt;
    private readonly float[] volumes;
    private readonly int[] ringing;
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
        volumes = new float[waves * VoicesPerWave];
        ringing = new int[waves * VoicesPerWave];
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
            var merged = state.LastVoice;
            var louder = MathF.Min(state.Volume * MathF.Pow(10f, db / 20f), Headroom(merged / VoicesPerWave, startedAt[merged], merged));
            volumes[merged] = MathF.Max(volumes[merged], louder);
            return new SoundCue(effect, merged / VoicesPerWave, merged, volumes[merged], false);
        }

        var step = waves.Steps > 1 && now - state.LastStart < RainGap ? Math.Min(state.Step + 1, waves.Steps - 1) : 0;
        var variant = waves.Variants > 1 ? state.Random.Below(waves.Variants - 1) : 0;
        if (waves.Variants > 1 && variant >= state.LastVariant && state.LastVariant >= 0)
        {
            // Never the same variation twice in a row.
            variant++;
        }

        var voice = ChooseVoice(effect, step, variant, now);
        var wave = voice / VoicesPerWave;
        variant = (wave - firstWave[effect]) % waves.Variants;

        // A voice started again stops its last play.
        busyUntil[voice] = now;
        var volume = MathF.Min(RainVolume(effect, now), Headroom(wave, now, voice));
        busyUntil[voice] = now + waves.Seconds(wave - firstWave[effect]);
        startedAt[voice] = now;
        volumes[voice] = volume;
        state.Step = step;
        state.LastVariant = variant;
        state.LastStart = now;
        state.LastVoice = voice;
        state.Merged = 1;
        state.Volume = volume;
        return new SoundCue(effect, wave, voice, volume, true);
    }

    /// <summary>
    /// The most volume a wave started at <paramref name="start"/> can have without the mix going over
    /// <see cref="Ceiling"/> in any block of its envelope: what is left under the ceiling there after every other
    /// voice still ringing, at its own volume and where its envelope stands then (within <see cref="Slack"/> blocks
    /// either way for a voice of an earlier frame), over the wave's own envelope in the block.
    /// </summary>
    private float Headroom(int wave, double start, int except)
    {
        var count = 0;
        for (var v = 0; v < busyUntil.Length; v++)
        {
            if (v != except && busyUntil[v] > start)
            {
                ringing[count++] = v;
            }
        }

        var (effect, index) = WaveAt(wave);
        var envelope = effect.Envelopes[index];
        var most = float.MaxValue;
        for (var b = 0; b < envelope.Length; b++)
        {
            if (envelope[b] <= 0f)
            {
                continue;
            }

            var others = 0f;
            for (var i = 0; i < count; i++)
            {
                var v = ringing[i];
                var (theirs, their) = WaveAt(v / VoicesPerWave);
                var lag = start - startedAt[v];
                var at = b + (int)Math.Round(lag * SoundSynth.SampleRate / EffectWaves.Block);
                var slack = Math.Abs(lag) < SameFrame ? 0 : Slack;
                var loudest = 0f;
                var other = theirs.Envelopes[their];
                for (var k = Math.Max(0, at - slack); k <= Math.Min(other.Length - 1, at + slack); k++)
                {
                    loudest = MathF.Max(loudest, other[k]);
                }

                others += volumes[v] * loudest;
            }

            most = MathF.Min(most, (Ceiling - others) / envelope[b]);
        }

        return MathF.Max(0f, most);
    }

    // Each play of an effect whose last plays still ring loud is a little quieter, so that a rain of coins is a
    // shower of small ones rather than one sound ever louder (against the ceiling it would only be flattened).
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
