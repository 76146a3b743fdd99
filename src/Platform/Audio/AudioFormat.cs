/*
 * Identifies a clip's container, vets its headers and works out its duration from the raw bytes,
 * without decoding a sample. Detect yields the type string on which Problem and Length choose
 * their WAV or OGG branch; AudioClip.FromBytes calls Detect, then Problem, and the clip's
 * constructor calls Length only once both have passed. The WAV methods walk the chunk list, while
 * the OGG methods search for marker bytes. No state is kept between calls, so each method reads
 * the headers afresh.
 */
using System.Buffers.Binary;

namespace Quenby.Platform.Audio;

/// <summary>Recognises our clip files (WAV, OGG Vorbis) and reads their length from the headers.</summary>
internal static class AudioFormat
{
    /// <summary>".wav" or ".ogg" from the file's first bytes, or null when it is neither.</summary>
    public static string? Detect(ReadOnlySpan<byte> data)
    {
        // Bytes 4 to 7 hold the RIFF size and are not compared. The length test comes first
        // because the slices would throw on a shorter file.
        if (data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data.Slice(8, 4).SequenceEqual("WAVE"u8)) return ".wav";
        if (data.Length >= 4 && data[..4].SequenceEqual("OggS"u8)) return ".ogg";
        return null;
    }

    /// <summary>What makes the headers unplayable, or null when they describe a sound.</summary>
    public static string? Problem(ReadOnlySpan<byte> data, string fileType) =>
        fileType == ".wav" ? WavProblem(data) : fileType == ".ogg" ? OggProblem(data) : null;

    private static string? WavProblem(ReadOnlySpan<byte> data)
    {
        bool format = false;
        // The first chunk follows the 12-byte RIFF/WAVE header; each chunk has a 4-byte id and a
        // 4-byte size before its body.
        int at = 12;
        while (at + 8 <= data.Length)
        {
            var id = data.Slice(at, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(at + 4, 4));
            int body = at + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                // The fields read below take up 16 bytes, so both the claimed size and the bytes
                // present must cover them.
                if (size < 16 || body + 16 > data.Length) return "its format chunk is cut short";
                int encoding = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body, 2));
                int channels = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 2, 2));
                int rate = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(body + 4, 4));
                int blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 12, 2));
                int bits = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 14, 2));
                if (encoding is not (1 or 3 or 0xFFFE)) return $"its samples are in encoding {encoding}, not PCM or floating point";
                if (channels is < 1 or > 8) return $"it has {channels} channels";
                if (rate is < 1 or > 384_000) return $"its sample rate is {rate}";
                // A block holds one sample for every channel: 16-bit stereo needs 2 * (16 / 8) = 4
                // bytes.
                if (bits is not (8 or 16 or 24 or 32 or 64) || blockAlign != channels * (bits / 8))
                    return $"{bits}-bit samples in blocks of {blockAlign} bytes do not fit {channels} channels";
                format = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                return format ? null : "its samples come before their format";
            }
            // Chunk bodies are padded to an even length: a 5-byte body at 20 puts the next chunk
            // at 26, not 25.
            at = (int)Math.Min(int.MaxValue, body + size + (size & 1));
        }
        return "it holds no samples";
    }

    private static string? OggProblem(ReadOnlySpan<byte> data)
    {
        // After this 7-byte marker come a 4-byte version, the channel count at offset 11 and the
        // rate at 12 to 15, hence the 16 bytes required.
        int id = data.IndexOf("\u0001vorbis"u8);
        if (id < 0 || id + 16 > data.Length) return "it has no Vorbis identification header";
        int channels = data[id + 11];
        int rate = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(id + 12, 4));
        if (channels < 1) return "it has no channels";
        if (rate is < 1 or > 384_000) return $"its sample rate is {rate}";
        return null;
    }

    /// <summary>Seconds of sound in the file; 0 when the headers do not say.</summary>
    public static float Length(ReadOnlySpan<byte> data, string fileType) =>
        fileType == ".wav" ? WavLength(data) : fileType == ".ogg" ? OggLength(data) : 0f;

    private static float WavLength(ReadOnlySpan<byte> data)
    {
        int sampleRate = 0, blockAlign = 0;
        int at = 12;
        while (at + 8 <= data.Length)
        {
            var id = data.Slice(at, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(at + 4, 4));
            int body = at + 8;
            if (id.SequenceEqual("fmt "u8) && body + 16 <= data.Length)
            {
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(body + 4, 4));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 12, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Without a usable format ahead of the samples, the divisions below would be by
                // zero.
                if (sampleRate <= 0 || blockAlign <= 0) return 0f;
                // A truncated file holds less than its header claims.
                long present = Math.Min(size, data.Length - body);
                // Whole blocks over rate: 176,403 bytes in 4-byte blocks make 44,100 blocks, the
                // odd 3 bytes dropped, which is 1 second at 44,100 Hz.
                return (float)(present / blockAlign / (double)sampleRate);
            }
            at = (int)Math.Min(int.MaxValue, body + size + (size & 1));
        }
        return 0f;
    }

    private static float OggLength(ReadOnlySpan<byte> data)
    {
        // The identification header (in the first page) has the rate; the last page's granule
        // position is the number of samples per channel decoded by its end.
        int id = data.IndexOf("\u0001vorbis"u8);
        if (id < 0 || id + 16 > data.Length) return 0f;
        int rate = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(id + 12, 4));
        int last = data.LastIndexOf("OggS"u8);
        // The granule position fills bytes 6 to 13 of a page header, so 14 bytes must remain.
        if (rate <= 0 || last < 0 || last + 14 > data.Length) return 0f;
        long granule = BinaryPrimitives.ReadInt64LittleEndian(data.Slice(last + 6, 8));
        // A granule of 96,000 at 48,000 Hz gives 2 seconds; zero or a negative value, such as the
        // -1 of a page where no packet ends, counts as unknown.
        return granule > 0 ? (float)(granule / (double)rate) : 0f;
    }
}
