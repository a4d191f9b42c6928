namespace Zelquin;

using System.Globalization;
using Zelquin.Audio;
using Zelquin.Game.Core;

/// <summary>
/// <c>zelquin sounds --out DIR [--variants N]</c>: writes every sound effect of the game as a WAV file, as designed,
/// and with <c>--variants</c> the first N plays of each as the game would choose them, plus a rain of coins as the
/// chest pays out; then prints each file's length, peak and loudness. Needs no window and no sound device.
/// </summary>
internal static class SoundsCommand
{
    // A rain of coins as the chest of the first level pays it (seconds after the first coin; two pairs in one frame).
    private static readonly double[] Rain = [0, 0.033, 0.083, 0.167, 0.217, 0.217, 0.333, 0.383, 0.383, 0.433, 0.517, 0.567];

    public static int Run(IReadOnlyList<string> args, TextWriter output)
    {
        var (folder, variants) = Parse(args);
        try
        {
            Directory.CreateDirectory(folder);
            var bank = SoundBank.Make(GameSounds.AllNames);
            var rows = new List<(string File, float[] Samples)>();
            foreach (var effect in GameSounds.AllNames)
            {
                rows.Add(($"{effect}.wav", SoundSynth.Generate(effect, SoundVariation.Designed)));
            }

            if (variants > 0)
            {
                var playback = new SoundPlayback(bank);
                foreach (var effect in GameSounds.AllNames)
                {
                    for (var i = 1; i <= variants; i++)
                    {
                        // One play a second: no two of them merge or climb.
                        var cue = playback.Play(playback.IndexOf(effect), i);
                        var (waves, wave) = playback.WaveAt(cue.Wave);
                        rows.Add(($"{effect}-{i}.wav", waves.Waves[wave]));
                    }
                }
            }

            var rain = new SoundMixdown(new SoundPlayback(bank));
            foreach (var t in Rain)
            {
                rain.Play("coin", t);
            }

            rows.Add(("coin-rain.wav", rain.Mix()));
            output.WriteLine("file                  seconds  peak dBFS  momentary LUFS  short-term LUFS");
            foreach (var (file, samples) in rows)
            {
                WavFile.Write(Path.Combine(folder, file), samples);
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{file,-20}  {samples.Length / (double)SoundSynth.SampleRate,7:0.000}  {SoundMeasure.PeakDb(samples),9:0.0}  {SoundMeasure.Loudness(samples),14:0.0}  {SoundMeasure.Loudness(samples, SoundMeasure.ShortTerm),15:0.0}"));
            }

            output.WriteLine($"Wrote {rows.Count} files to {folder}.");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CommandFailedException($"sounds: {folder}: the files could not be written ({e.Message}).");
        }
    }

    private static (string Folder, int Variants) Parse(IReadOnlyList<string> args)
    {
        string? folder = null;
        var variants = 0;
        for (var i = 0; i < args.Count; i++)
        {
            var value = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[i + 1] : null;
            switch (args[i])
            {
                case "--out" when !string.IsNullOrEmpty(value):
                    folder = value;
                    i++;
                    break;
                case "--variants" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n <= 100:
                    variants = n;
                    i++;
                    break;
                case "--out":
                    throw new UsageException("sounds: --out wants the name of a folder.", false);
                case "--variants":
                    throw new UsageException("sounds: --variants wants a number of plays from 0 to 100.", false);
                default:
                    throw new UsageException($"sounds: unknown option '{args[i]}' (usage: zelquin sounds --out DIR [--variants N]).", false);
            }
        }

        return (folder ?? throw new UsageException("sounds: --out DIR is needed (usage: zelquin sounds --out DIR [--variants N]).", false), variants);
    }
}
