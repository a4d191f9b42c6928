/*
 * Builds the whole file in memory as a fixed 44-byte header followed by little-endian samples, and
 * reads it back by those same fixed offsets, so a change to the header layout must be made in both
 * directions.
 */
namespace Zelquin.Audio;

using System.Buffers.Binary;

/// <summary>Writes samples as a WAV file: 16-bit mono at <see cref="SoundSynth.SampleRate"/>.</summary>
internal static class WavFile
{
    public static void Write(string path, ReadOnlySpan<float> samples)
    {
        var data = samples.Length * 2;
        var bytes = new byte[44 + data];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own first 8 bytes: 44 + data - 8.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], SoundSynth.SampleRate);
        // Bytes per second: 48000 samples of 2 bytes give 96000.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], SoundSynth.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], data);
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + 2 * i)..], ToPcm(samples[i]));
        }

        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Clamped before the cast, since a sample beyond full scale does not fit a short: 1.2 scales
    /// to 39320 and is held at 32767.
    /// </summary>
    public static short ToPcm(float sample) => (short)Math.Clamp(MathF.Round(sample * short.MaxValue), short.MinValue, short.MaxValue);

    /// <summary>Reads back a file written by <see cref="Write"/> (16-bit mono), as samples.</summary>
    public static float[] Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // The data size at offset 40 is in bytes, two to a sample.
        var count = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)) / 2;
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            // Divides by the 32767 that ToPcm multiplies by, so 1 comes back as exactly 1.
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * i)) / (float)short.MaxValue;
        }

        return samples;
    }
}
