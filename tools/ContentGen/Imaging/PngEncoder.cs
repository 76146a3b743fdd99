/*
 * Turns raw pixel rows into a complete PNG held in memory. Encode checks the sizes, writes the
 * signature and header, then sends the rows through FilterRows and Compress before WriteChunk
 * frames each part with its length, type and checksum. Filtering has to come before compression:
 * it turns smooth areas into small, repetitive residuals that deflate packs better. No state is
 * kept between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Quenby.ContentGen.Imaging;

/// <summary>
/// Writes 8-bit RGB or RGBA PNG files: one IHDR, one zlib-compressed IDAT, IEND. Each row gets
/// the filter with the smallest sum of absolute residuals, the usual heuristic for photographs
/// and gradients.
/// </summary>
public static class PngEncoder
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <param name="width">Pixels per row.</param>
    /// <param name="height">Number of rows.</param>
    /// <param name="pixels">Rows from the top, <paramref name="channels"/> bytes per pixel.</param>
    /// <param name="channels">3 for RGB, 4 for RGBA (straight, not premultiplied, alpha).</param>
    public static byte[] Encode(int width, int height, int channels, ReadOnlySpan<byte> pixels)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A PNG needs at least one pixel.");
        }
        if (channels is not (3 or 4))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), "Only RGB and RGBA are written.");
        }
        int stride = width * channels;
        // The rows must be tightly packed, without padding at their ends: a 2 by 2 RGB picture is
        // exactly 12 bytes.
        if (pixels.Length != stride * height)
        {
            throw new ArgumentException($"Expected {stride * height} bytes of pixels, got {pixels.Length}.", nameof(pixels));
        }

        using var output = new MemoryStream();
        output.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;
        // Colour type 6 is truecolour with alpha and 2 is truecolour without. It has to agree with
        // channels, since a reader derives the row length from it.
        header[9] = (byte)(channels == 4 ? 6 : 2);
        header[10] = 0;
        header[11] = 0;
        header[12] = 0;
        WriteChunk(output, "IHDR", header);

        WriteChunk(output, "IDAT", Compress(FilterRows(width, height, channels, pixels)));
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    private static byte[] FilterRows(int width, int height, int channels, ReadOnlySpan<byte> pixels)
    {
        int stride = width * channels;
        // Each row gains one leading byte that names its filter, so 2 by 2 RGB pixels take (6 + 1)
        // * 2 = 14 bytes.
        var filtered = new byte[(stride + 1) * height];
        var candidate = new byte[stride];
        var best = new byte[stride];
        // PNG treats the row above the first one as all zeros, so the predictors need no special
        // case there.
        var zeroRow = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            ReadOnlySpan<byte> row = pixels.Slice(y * stride, stride);
            ReadOnlySpan<byte> above = y == 0 ? zeroRow : pixels.Slice((y - 1) * stride, stride);
            long bestScore = long.MaxValue;
            byte bestFilter = 0;
            for (byte filter = 0; filter <= 4; filter++)
            {
                long score = 0;
                for (int i = 0; i < stride; i++)
                {
                    // The left neighbour is the same channel of the previous pixel, hence a step
                    // of channels bytes rather than one. The first pixel of a row has none and
                    // uses 0.
                    int a = i >= channels ? row[i - channels] : 0;
                    int b = above[i];
                    int c = i >= channels ? above[i - channels] : 0;
                    int predicted = filter switch
                    {
                        0 => 0,
                        1 => a,
                        2 => b,
                        3 => (a + b) >> 1,
                        _ => Paeth(a, b, c),
                    };
                    // Residuals wrap modulo 256, and a decoder adds them back the same way. A byte
                    // of 2 predicted as 5 gives 253, which read as signed is -3 and adds 3 to the
                    // score.
                    byte residual = (byte)(row[i] - predicted);
                    candidate[i] = residual;
                    int signed = (sbyte)residual;
                    score += signed < 0 ? -signed : signed;
                }
                // The strict comparison lets the lowest filter number win a tie, so the choice is
                // repeatable. The row is copied because the next filter overwrites candidate.
                if (score < bestScore)
                {
                    bestScore = score;
                    bestFilter = filter;
                    candidate.CopyTo(best, 0);
                }
            }
            int offset = y * (stride + 1);
            filtered[offset] = bestFilter;
            best.CopyTo(filtered, offset + 1);
        }
        return filtered;
    }

    /// <summary>The Paeth predictor of the PNG format.</summary>
    public static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c. With a = 10, b = 20, c = 10 the estimate is
        // 20, so b is returned. The tie order a, b, c must match the decoder's, or rows come back
        // wrong.
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc)
        {
            return a;
        }
        return pb <= pc ? b : c;
    }

    private static byte[] Compress(byte[] data)
    {
        using var buffer = new MemoryStream();
        // The zlib stream writes its last block and checksum only when disposed, so it is closed
        // before the buffer is read; leaveOpen keeps the buffer usable after that.
        using (var zlib = new ZLibStream(buffer, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            zlib.Write(data);
        }
        return buffer.ToArray();
    }

    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        // The length counts the data alone, without the type or the checksum. The same four bytes
        // are reused for the checksum below.
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);

        Span<byte> typeBytes = stackalloc byte[4];
        for (int i = 0; i < 4; i++)
        {
            typeBytes[i] = (byte)type[i];
        }
        output.Write(typeBytes);
        output.Write(data);

        // The checksum covers the type and then the data, but not the length, so the type's result
        // is passed on as the start for the data.
        uint crc = Crc32.Compute(data, Crc32.Compute(typeBytes));
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }
}
