/*
 * Runs the sounds command through ProgramRunner and checks its exit code, its messages and the
 * files it leaves. The WAV files are compared with the same effects rendered here by SoundSynth,
 * so command and synthesis have to agree. Wrong options must end with exit code 2, and a folder
 * that cannot be made with 1.
 */
namespace Zelquin.Smoke.Tests;

using System.Buffers.Binary;
using Zelquin.Audio;
using Zelquin.Game.Core;

/// <summary><c>zelquin sounds</c>: the effects written out for a designer, and its usage errors.</summary>
public sealed class SoundsCommandTests
{
    [Fact]
    public void Sounds_WritesEveryEffectAndItsPlays_AsTheGameMakesThem()
    {
        using var dir = new TempDataDir();
        var folder = dir.File("out");
        // Two variants ask for a -1 and a -2 file beside each designed sound. DISPLAY is null, as
        // the command should need no screen.
        var run = ProgramRunner.Run(["sounds", "--out", folder, "--variants", "2"], new Dictionary<string, string?> { ["DISPLAY"] = null });

        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        foreach (var effect in GameSounds.AllNames)
        {
            var path = Path.Combine(folder, effect + ".wav");
            // In a plain 44-byte WAV header the channel count is at byte 22, the sample rate at 24
            // and the bits per sample at 34.
            var header = File.ReadAllBytes(path).AsSpan(0, 44);
            Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(header[22..]));
            Assert.Equal(48000, BinaryPrimitives.ReadInt32LittleEndian(header[24..]));
            Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(header[34..]));

            var designed = SoundSynth.Generate(effect, SoundVariation.Designed);
            var written = WavFile.Read(path);
            Assert.Equal(designed.Length, written.Length);
            // Peaks are compared within 0.01 dB, not sample by sample, because writing 16 bits
            // rounds the values.
            Assert.Equal(SoundMeasure.PeakDb(designed), SoundMeasure.PeakDb(written), 0.01f);
            Assert.True(File.Exists(Path.Combine(folder, effect + "-2.wav")));
            Assert.Contains(effect + ".wav", run.Output, StringComparison.Ordinal);
        }

        Assert.False(WavFile.Read(Path.Combine(folder, "coin-1.wav")).AsSpan().SequenceEqual(WavFile.Read(Path.Combine(folder, "coin-2.wav"))));
        // The leeway is wider than for a mix in memory, as one 16-bit step is already about
        // 0.00003.
        Assert.True(SoundMeasure.Peak(WavFile.Read(Path.Combine(folder, "coin-rain.wav"))) <= MixLimiter.Ceiling + 0.001f);
    }

    [Theory]
    [InlineData(new string[0], "--out DIR is needed")]
    [InlineData(new[] { "--out" }, "--out wants the name of a folder")]
    [InlineData(new[] { "--out", "x", "--variants", "many" }, "--variants wants a number of plays from 0 to 100")]
    [InlineData(new[] { "--out", "x", "--variants", "101" }, "--variants wants a number of plays from 0 to 100")]
    [InlineData(new[] { "--out", "x", "--loud" }, "unknown option '--loud'")]
    public void Sounds_BadOptions_AreAUsageErrorOfOneLine(string[] args, string message)
    {
        var run = ProgramRunner.Run(["sounds", .. args]);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Errors, StringComparison.Ordinal);
        // Empty entries are dropped, so the newline at the end does not count as a second line.
        Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Sounds_IntoAFile_FailsWithExitCode1()
    {
        using var dir = new TempDataDir();
        var file = dir.File("taken");
        // A plain file stands where the folder should go. The options themselves are valid, so
        // this is a failure of the work, with code 1, and not a usage error.
        File.WriteAllText(file, "");
        var run = ProgramRunner.Run(["sounds", "--out", file]);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("could not be written", run.Errors, StringComparison.Ordinal);
    }
}
