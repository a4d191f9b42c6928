namespace Zelquin.Audio;

using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Game.Core;

/// <summary>
/// The sound effects through the machine's sound device. Every variation of every effect is rendered and loaded at
/// start, each with <see cref="SoundPlayback.VoicesPerWave"/> voices; <see cref="SoundPlayback"/> chooses what each
/// play sounds like, and the whole mix goes through a <see cref="MixLimiter"/> so that many sounds at once never clip.
/// A play allocates nothing. Without a sound device nothing is loaded and playing does nothing.
/// </summary>
internal sealed class RaylibSoundEffects : ISoundEffects, IDisposable
{
    /// <summary>
    /// The audio library spreads a mono sound over two channels at 0.6875 of its level in each (its pan law at the
    /// centre, 3.25 dB down); every play is made louder by as much, so the effects reach the speakers at the peaks
    /// they were made with.
    /// </summary>
    private const float CentreLoss = 0.6875f;

    // Every wave of the game, rendered once for the program on the other cores, from as early as the window opens.
    private static readonly Lazy<Task<(SoundBank Bank, double Milliseconds)>> Rendering = new(() => Task.Run(() =>
    {
        var clock = Stopwatch.StartNew();
        return (SoundBank.Make(GameSounds.AllNames), clock.Elapsed.TotalMilliseconds);
    }));

    // The sound device is one for the whole program, and its mix reaches the limiter through a plain function.
    private static MixLimiter? deviceLimiter;

    // The plays of the frame so far, started together once its steps have run.
    private readonly SoundCue[] pending = new SoundCue[64];
    private int pendingCount;

    private readonly Sound[] voices;
    private readonly SoundPlayback? playback;
    private readonly bool deviceOpened;
    private readonly bool limiterAttached;

    private RaylibSoundEffects(bool deviceOpened, SoundPlayback? playback, Sound[] voices, bool limiterAttached)
    {
        this.deviceOpened = deviceOpened;
        this.playback = playback;
        this.voices = voices;
        this.limiterAttached = limiterAttached;
    }

    /// <summary>
    /// Starts rendering the waves on the other cores, where there may be a sound device to play them on, so that
    /// they are ready when <see cref="Open"/> is called.
    /// </summary>
    public static void StartRendering()
    {
        if (MayHaveSoundDevice())
        {
            _ = Rendering.Value;
        }
    }

    /// <summary>Opens the sound device and makes every effect; logs and stays silent when there is no device.</summary>
    public static RaylibSoundEffects Open(EngineLog log)
    {
        if (!MayHaveSoundDevice())
        {
            log.Info("No sound device was found: the game plays without sound.");
            return new RaylibSoundEffects(false, null, [], false);
        }

        var clock = Stopwatch.StartNew();
        var rendering = Rendering.Value;
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Info("No sound device could be opened: the game plays without sound.");
            return new RaylibSoundEffects(false, null, [], false);
        }

        var (bank, renderMs) = rendering.GetAwaiter().GetResult();
        var waitedMs = clock.Elapsed.TotalMilliseconds;
        var playback = new SoundPlayback(bank);
        var voices = new Sound[playback.WaveCount * SoundPlayback.VoicesPerWave];
        for (var w = 0; w < playback.WaveCount; w++)
        {
            var (effect, index) = playback.WaveAt(w);
            var sound = Load(effect.Waves[index]);
            voices[w * SoundPlayback.VoicesPerWave] = sound;
            for (var v = 1; v < SoundPlayback.VoicesPerWave; v++)
            {
                voices[w * SoundPlayback.VoicesPerWave + v] = Raylib.IsSoundValid(sound) ? Raylib.LoadSoundAlias(sound) : sound;
            }
        }

        AttachLimiter();
        log.Info($"Sound: {playback.WaveCount} waves of {GameSounds.AllNames.Count} effects (rendered in {renderMs:0} ms, waited for {waitedMs:0} ms with the device's opening, loaded in {clock.Elapsed.TotalMilliseconds - waitedMs:0} ms) on {voices.Length} voices, the mix under a limiter.");
        return new RaylibSoundEffects(true, playback, voices, true);
    }

    /// <summary>
    /// False when the machine plainly has nothing to play on (no sound cards and no sound server), so that the audio
    /// library is not even asked and fills no console with its complaints; true when in doubt.
    /// </summary>
    private static bool MayHaveSoundDevice()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return Directory.Exists("/dev/snd") ||
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")) ||
            (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))));
    }

    /// <summary>
    /// Notes a play; it starts with the frame's other plays at <see cref="StartFrameSounds"/>, so that a play merged
    /// into one earlier in the frame raises its volume before anything of it is heard, never while it sounds.
    /// </summary>
    public void Play(string effect)
    {
        if (playback is null || playback.IndexOf(effect) is not (>= 0 and var index))
        {
            return;
        }

        var cue = playback.Play(index, Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency);
        if (cue.Start)
        {
            if (pendingCount == pending.Length)
            {
                StartFrameSounds();
            }

            pending[pendingCount++] = cue;
            return;
        }

        // Merged into a play of this frame; one started in an earlier frame already sounds and keeps its volume.
        for (var i = 0; i < pendingCount; i++)
        {
            if (pending[i].Voice == cue.Voice)
            {
                pending[i] = cue with { Start = true };
            }
        }
    }

    /// <summary>Starts the plays of the frame; the window calls it once its steps have run.</summary>
    public void StartFrameSounds()
    {
        for (var i = 0; i < pendingCount; i++)
        {
            var voice = voices[pending[i].Voice];
            Raylib.SetSoundVolume(voice, pending[i].Volume / CentreLoss);
            Raylib.PlaySound(voice);
        }

        pendingCount = 0;
    }

    public void Dispose()
    {
        if (limiterAttached)
        {
            DetachLimiter();
        }

        for (var w = voices.Length / SoundPlayback.VoicesPerWave - 1; w >= 0; w--)
        {
            var first = voices[w * SoundPlayback.VoicesPerWave];
            if (!Raylib.IsSoundValid(first))
            {
                continue;
            }

            for (var v = SoundPlayback.VoicesPerWave - 1; v >= 1; v--)
            {
                Raylib.UnloadSoundAlias(voices[w * SoundPlayback.VoicesPerWave + v]);
            }

            Raylib.UnloadSound(first);
        }

        if (deviceOpened)
        {
            Raylib.CloseAudioDevice();
        }
    }

    private static unsafe Sound Load(float[] samples)
    {
        var bytes = (uint)(samples.Length * sizeof(float));
        var data = (float*)Raylib.MemAlloc(bytes);
        samples.AsSpan().CopyTo(new Span<float>(data, samples.Length));
        var wave = new Wave
        {
            SampleCount = (uint)samples.Length,
            SampleRate = SoundSynth.SampleRate,
            SampleSize = 32,
            Channels = 1,
            Data = data,
        };
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return sound;
    }

    private static unsafe void AttachLimiter()
    {
        // The device mixes in 32-bit floats over two channels, at the rate of the machine's sound server (48 kHz as
        // a rule; at 44.1 kHz the limiter only lets go a little more slowly).
        deviceLimiter = new MixLimiter(2, 48000);
        Raylib.AttachAudioMixedProcessor(&LimitMix);
    }

    private static unsafe void DetachLimiter()
    {
        Raylib.DetachAudioMixedProcessor(&LimitMix);
        deviceLimiter = null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void LimitMix(void* buffer, uint frames)
    {
        deviceLimiter?.Process(new Span<float>(buffer, (int)frames * 2));
    }
}
