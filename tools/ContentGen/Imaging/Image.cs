using System.Numerics;

namespace Quenby.ContentGen.Imaging;

/// <summary>
/// A picture being generated: RGBA floats per pixel (colour sRGB-encoded, alpha straight),
/// rows from the top. Converted to 8-bit only when written.
/// </summary>
public sealed class Image
{
    private readonly Vector4[] _pixels;

    public Image(int width, int height)
    {
        Width = width;
        Height = height;
        _pixels = new Vector4[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    public Vector4 this[int x, int y]
    {
        get => _pixels[y * Width + x];
        set => _pixels[y * Width + x] = value;
    }

    /// <summary>Fills every pixel from a function of its coordinates, rows in parallel.</summary>
    public void Fill(Func<int, int, Vector4> shade)
    {
        Parallel.For(0, Height, y =>
        {
            for (int x = 0; x < Width; x++)
            {
                _pixels[y * Width + x] = shade(x, y);
            }
        });
    }

    /// <summary>Bilinear sample with u wrapping around and v clamped; u, v in pixels.</summary>
    public Vector4 SampleWrapped(double u, double v)
    {
        double fx = u - 0.5, fy = Math.Clamp(v - 0.5, 0, Height - 1);
        int x0 = (int)Math.Floor(fx), y0 = (int)Math.Floor(fy);
        float tx = (float)(fx - x0), ty = (float)(fy - y0);
        int y1 = Math.Min(y0 + 1, Height - 1);
        int xa = Wrap(x0), xb = Wrap(x0 + 1);
        Vector4 top = Vector4.Lerp(this[xa, y0], this[xb, y0], tx);
        Vector4 bottom = Vector4.Lerp(this[xa, y1], this[xb, y1], tx);
        return Vector4.Lerp(top, bottom, ty);
    }

    /// <summary>A copy reduced by an integer factor, each output pixel the mean of a block.</summary>
    public Image Downsample(int factor)
    {
        var result = new Image(Width / factor, Height / factor);
        result.Fill((x, y) =>
        {
            Vector4 sum = Vector4.Zero;
            for (int j = 0; j < factor; j++)
            {
                for (int i = 0; i < factor; i++)
                {
                    sum += this[x * factor + i, y * factor + j];
                }
            }
            return sum / (factor * factor);
        });
        return result;
    }

    /// <summary>8-bit bytes for the PNG writer: 3 channels drops alpha, 4 keeps it.</summary>
    public byte[] ToBytes(int channels)
    {
        var bytes = new byte[Width * Height * channels];
        for (int i = 0; i < _pixels.Length; i++)
        {
            Vector4 p = _pixels[i];
            bytes[i * channels] = ToByte(p.X);
            bytes[i * channels + 1] = ToByte(p.Y);
            bytes[i * channels + 2] = ToByte(p.Z);
            if (channels == 4)
            {
                bytes[i * channels + 3] = ToByte(p.W);
            }
        }
        return bytes;
    }

    public byte[] EncodePng(int channels) => PngEncoder.Encode(Width, Height, channels, ToBytes(channels));

    private int Wrap(int x) => ((x % Width) + Width) % Width;

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
