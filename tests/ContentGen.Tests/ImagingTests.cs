/*
 * Checks the PNG encoder by reading its output back with a decoder written here, and the
 * equirectangular mapping by turning coordinates into directions and back. The decoder shares only
 * Crc32 with the code under test, which is why the first test pins that to a known value.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Quenby.ContentGen.Imaging;
using Quenby.ContentGen.Procedural;

namespace Quenby.ContentGen.Tests;

public class PngEncoderTests
{
    [Fact]
    public void Crc_matches_the_known_value_of_the_end_chunk()
    {
        // A PNG chunk's CRC covers its type and body. The end chunk has no body, so its CRC is the
        // same in every PNG file.
        Assert.Equal(0xAE426082u, Crc32.Compute("IEND"u8));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void Decoding_the_file_gives_back_every_pixel(int channels)
    {
        // Gradients, noise and flat runs, so that the encoder picks different row filters.
        const int width = 9, height = 7;
        var pixels = new byte[width * height * channels];
        // The fixed seed gives the same noise on each run.
        var rng = new Rng(7);
        for (int i = 0; i < pixels.Length; i++)
        {
            int y = i / (width * channels);
            // Rows 0 and 1 rise and wrap past 255, row 2 is flat, rows 3 and 4 are noise, and rows
            // 5 and 6 fall.
            pixels[i] = y switch
            {
                0 or 1 => (byte)(i * 7),
                2 => 200,
                3 or 4 => (byte)(rng.NextDouble() * 256),
                _ => (byte)(255 - i),
            };
        }

        byte[] png = PngEncoder.Encode(width, height, channels, pixels);

        Assert.Equal(pixels, Decode(png, out int w, out int h, out int c));
        Assert.Equal((width, height, channels), (w, h, c));
    }

    [Fact]
    public void Pixel_data_of_the_wrong_size_is_refused()
    {
        // 2 × 2 pixels of 3 channels need 12 bytes, so 11 is one short.
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(2, 2, 3, new byte[11]));
    }

    // A small independent reader: checks every chunk's CRC, inflates the image data and
    // undoes the row filters.
    private static byte[] Decode(byte[] png, out int width, out int height, out int channels)
    {
        // The fixed eight-byte PNG signature; the chunks start right after it.
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        width = height = channels = 0;
        using var idat = new MemoryStream();
        int offset = 8;
        var types = new List<string>();
        while (offset < png.Length)
        {
            // A chunk is a 4-byte length, a 4-byte type, the body and a 4-byte CRC, with
            // big-endian numbers. The length counts the body alone, hence the step of 12 + length
            // at the end of the loop.
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(offset));
            string type = Encoding.ASCII.GetString(png, offset + 4, 4);
            ReadOnlySpan<byte> body = png.AsSpan(offset + 8, length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(offset + 8 + length));
            Assert.Equal(crc, Crc32.Compute(png.AsSpan(offset + 4, length + 4)));
            types.Add(type);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                Assert.Equal(8, body[8]);
                // Colour type 6 is RGBA and 2 is RGB. Any other leaves 0 channels, which fails the
                // size check after inflating.
                channels = body[9] == 6 ? 4 : body[9] == 2 ? 3 : 0;
            }
            else if (type == "IDAT")
            {
                idat.Write(body);
            }
            offset += 12 + length;
        }
        // Also requires the image data to sit in a single chunk.
        Assert.Equal(["IHDR", "IDAT", "IEND"], types);

        idat.Position = 0;
        using var inflated = new MemoryStream();
        using (var zlib = new ZLibStream(idat, CompressionMode.Decompress))
        {
            zlib.CopyTo(inflated);
        }
        byte[] raw = inflated.ToArray();
        int stride = width * channels;
        // Each row is preceded by one byte that names its filter.
        Assert.Equal((stride + 1) * height, raw.Length);
        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            for (int i = 0; i < stride; i++)
            {
                // a is the same channel of the pixel to the left, b of the one above and c of the
                // one above left. Neighbours outside the image count as 0.
                int a = i >= channels ? pixels[y * stride + i - channels] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + i] : 0;
                int c = i >= channels && y > 0 ? pixels[(y - 1) * stride + i - channels] : 0;
                int p = a + b - c;
                // Paeth takes the neighbour closest to a + b - c, with ties going to a, then b.
                // For a = 10, b = 20, c = 12 the estimate is 18, the distances are 8, 2 and 6, and
                // b is chosen.
                int paeth = Math.Abs(p - a) <= Math.Abs(p - b) && Math.Abs(p - a) <= Math.Abs(p - c) ? a
                    : Math.Abs(p - b) <= Math.Abs(p - c) ? b : c;
                int predicted = filter switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2, 4 => paeth, _ => throw new InvalidDataException() };
                // The cast wraps the sum modulo 256, as the filters require. Later pixels read
                // this one as a neighbour, so rows and bytes must be decoded in order.
                pixels[y * stride + i] = (byte)(raw[y * (stride + 1) + 1 + i] + predicted);
            }
        }
        return pixels;
    }
}

public class EquirectTests
{
    [Theory]
    [InlineData(0.5, 0.5)]
    [InlineData(0.25, 0.5)]
    [InlineData(0.6, 0.2)]
    [InlineData(0.9, 0.85)]
    public void Coordinates_undo_the_direction_of_a_texel(double u, double v)
    {
        // The samples stay away from the poles, where every u gives the same direction and could
        // not be recovered.
        Vector3 d = Equirect.Direction(u, v);
        (double u2, double v2) = Equirect.Coordinates(d);

        Assert.Equal(1, d.Length(), 5);
        Assert.Equal(u, u2, 5);
        Assert.Equal(v, v2, 5);
    }

    [Fact]
    public void The_top_row_looks_up_and_the_middle_column_forward()
    {
        // The sky shader samples u = 0.5 + atan(x, z) / 2pi, v = acos(y) / pi.
        Assert.True(Equirect.Direction(0.3, 0).Y > 0.999f);
        // With u = 0.5 the angle is 0, which points along +Z. A quarter turn more, u = 0.75, gives
        // +X, and u = 0 is half a turn back, at -Z.
        Vector3 forward = Equirect.Direction(0.5, 0.5);
        Assert.True(forward.Z > 0.999f, $"{forward}");
        Assert.True(Equirect.Direction(0.75, 0.5).X > 0.999f);
        Assert.True(Equirect.Direction(0, 0.5).Z < -0.999f);
    }
}
