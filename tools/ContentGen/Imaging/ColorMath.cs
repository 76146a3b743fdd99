using System.Numerics;

namespace Quenby.ContentGen.Imaging;

/// <summary>Colour and shaping helpers. Colours are <see cref="Vector3"/> RGB in [0, 1].</summary>
public static class ColorMath
{
    public static Vector3 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);

    public static Vector3 Mix(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    public static float Mix(float a, float b, float t) => a + (b - a) * t;

    public static float Saturate(float x) => Math.Clamp(x, 0f, 1f);

    public static float Smoothstep(float edge0, float edge1, float x)
    {
        float t = Saturate((x - edge0) / (edge1 - edge0));
        return t * t * (3 - 2 * t);
    }

    public static float ToLinear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    public static float ToSrgb(float c)
    {
        c = Saturate(c);
        return c <= 0.0031308f ? c * 12.92f : 1.055f * MathF.Pow(c, 1 / 2.4f) - 0.055f;
    }

    public static Vector3 ToLinear(Vector3 c) => new(ToLinear(c.X), ToLinear(c.Y), ToLinear(c.Z));

    public static Vector3 ToSrgb(Vector3 c) => new(ToSrgb(c.X), ToSrgb(c.Y), ToSrgb(c.Z));

    public static float Luminance(Vector3 c) => 0.2126f * c.X + 0.7152f * c.Y + 0.0722f * c.Z;

    /// <summary>The colour with its saturation scaled by <paramref name="amount"/> (0 gives grey).</summary>
    public static Vector3 Saturation(Vector3 c, float amount)
    {
        float l = Luminance(c);
        return new Vector3(l) + (c - new Vector3(l)) * amount;
    }

    /// <summary>HSV to RGB; hue in turns (wraps), saturation and value in [0, 1].</summary>
    public static Vector3 Hsv(float hue, float saturation, float value)
    {
        hue -= MathF.Floor(hue);
        float h = hue * 6;
        float c = value * saturation;
        float x = c * (1 - MathF.Abs(h % 2 - 1));
        Vector3 rgb = (int)h switch
        {
            0 => new Vector3(c, x, 0),
            1 => new Vector3(x, c, 0),
            2 => new Vector3(0, c, x),
            3 => new Vector3(0, x, c),
            4 => new Vector3(x, 0, c),
            _ => new Vector3(c, 0, x),
        };
        return rgb + new Vector3(value - c);
    }

    /// <summary>A colour as three 0 to 255 integers, for the manifest.</summary>
    public static int[] ToBytes(Vector3 c) =>
        [(int)MathF.Round(Saturate(c.X) * 255), (int)MathF.Round(Saturate(c.Y) * 255), (int)MathF.Round(Saturate(c.Z) * 255)];
}
