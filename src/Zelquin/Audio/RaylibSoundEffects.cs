using Raylib_cs;
using Zelquin.Engine;
using Zelquin.Game;

namespace Zelquin.Audio;

/// <summary>
/// The sound effects through the machine's sound device: made at start-up, each with a few voices so that quick
/// repeats (a rain of coins) overlap. Without a sound device nothing is loaded and playing does nothing.
/// </summary>
internal sealed class RaylibSoundEffects : ISoundEffects, IDisposable
{
    private const int Voices = 4;

    private readonly Dictionary<string, Bank> banks = new(StringComparer.Ordinal);
    private readonly bool deviceOpened;

    private RaylibSoundEffects(bool deviceOpened) => this.deviceOpened = deviceOpened;

    /// <summary>Opens the sound device and makes every effect; logs and stays silent when there is no device.</summary>
    public static RaylibSoundEffects Open(EngineLog log)
    {
        if (!MayHaveSoundDevice())
        {
            log.Info("No sound device was found: the game plays without sound.");
            return new RaylibSoundEffects(false);
        }

        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Info("No sound device could be opened: the game plays without sound.");
            return new RaylibSoundEffects(false);
        }

        var effects = new RaylibSoundEffects(true);
        foreach (var name in GameSounds.AllNames)
        {
            if (Load(SoundSynth.Generate(name)) is { } sound)
            {
                var voices = new Sound[Voices];
                voices[0] = sound;
                for (var i = 1; i < Voices; i++)
                {
                    voices[i] = Raylib.LoadSoundAlias(sound);
                }

                effects.banks[name] = new Bank(voices);
            }
        }

        return effects;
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

    public void Play(string effect)
    {
        if (banks.TryGetValue(effect, out var bank))
        {
            var voice = bank.Voices[bank.Next];
            bank.Next = (bank.Next + 1) % bank.Voices.Length;
            Raylib.PlaySound(voice);
        }
    }

    public void Dispose()
    {
        foreach (var bank in banks.Values)
        {
            for (var i = bank.Voices.Length - 1; i >= 1; i--)
            {
                Raylib.UnloadSoundAlias(bank.Voices[i]);
            }

            Raylib.UnloadSound(bank.Voices[0]);
        }

        banks.Clear();
        if (deviceOpened)
        {
            Raylib.CloseAudioDevice();
        }
    }

    private static unsafe Sound? Load(short[] samples)
    {
        if (samples.Length == 0)
        {
            return null;
        }

        var bytes = (uint)(samples.Length * sizeof(short));
        var data = (short*)Raylib.MemAlloc(bytes);
        samples.AsSpan().CopyTo(new Span<short>(data, samples.Length));
        var wave = new Wave
        {
            SampleCount = (uint)samples.Length,
            SampleRate = SoundSynth.SampleRate,
            SampleSize = 16,
            Channels = 1,
            Data = data,
        };
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return Raylib.IsSoundValid(sound) ? sound : null;
    }

    private sealed class Bank(Sound[] voices)
    {
        public Sound[] Voices { get; } = voices;

        public int Next { get; set; }
    }
}
