/*
 * Builds a whole WAV file in memory: Encode allocates the array once, fills the header at fixed
 * offsets with the help of WriteTag, then writes the samples behind it, all numbers little-endian.
 */
using System.Buffers.Binary;

namespace Quenby.ContentGen.Audio;

/// <summary>Writes mono 16-bit PCM WAV files (a RIFF header, a "fmt " chunk and a "data" chunk).</summary>
public static class WavWriter
{
    public const int HeaderSize = 44;

    /// <summary>Samples in [-1, 1] (clamped beyond) become rounded 16-bit values.</summary>
    public static byte[] Encode(ReadOnlySpan<float> samples, int sampleRate)
    {
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), "The sample rate must be positive.");
        }
        int dataSize = samples.Length * 2;
        var bytes = new byte[HeaderSize + dataSize];
        Span<byte> s = bytes;
        WriteTag(s, "RIFF");
        // Counts the bytes after this field, which is the file less 8. For 100 samples the data
        // takes 200 bytes, this field holds 236 and the file is 244 long.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataSize);
        WriteTag(s[8..], "WAVE");
        WriteTag(s[12..], "fmt ");
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        // Bytes per second: one channel of two bytes, so 22050 Hz gives 44100.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        WriteTag(s[36..], "data");
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataSize);
        for (int i = 0; i < samples.Length; i++)
        {
            float clamped = Math.Clamp(samples[i], -1f, 1f);
            // Scaling by 32767 on both sides keeps silence at zero and never yields -32768.
            short value = (short)MathF.Round(clamped * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(s[(HeaderSize + i * 2)..], value);
        }
        return bytes;
    }

    /// <summary>
    /// Needs a tag of at least four ASCII characters.
    /// </summary>
    private static void WriteTag(Span<byte> target, string tag)
    {
        for (int i = 0; i < 4; i++)
        {
            target[i] = (byte)tag[i];
        }
    }
}
