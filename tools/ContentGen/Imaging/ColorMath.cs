/*
 * Stateless colour arithmetic in which the Vector3 sRGB conversions run their scalar versions on
 * each channel, leaving alpha to the caller.
 */
using System.Numerics;

namespace Quenby.ContentGen.Imaging;

/// <summary>Colour and shaping helpers. Colours are <see cref="Vector3"/> RGB in [0, 1].</summary>
public static class ColorMath
{
    public static Vector3 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);

    /// <summary>
    /// t is not clamped: 1.5 lands beyond b.
    /// </summary>
    public static Vector3 Mix(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    public static float Mix(float a, float b, float t) => a + (b - a) * t;

    public static float Saturate(float x) => Math.Clamp(x, 0f, 1f);

    public static float Smoothstep(float edge0, float edge1, float x)
    {
        // Edges must differ, since 0/0 gives NaN; swapped edges give a falling curve.
        float t = Saturate((x - edge0) / (edge1 - edge0));
        return t * t * (3 - 2 * t);
    }

    /// <summary>
    /// Unclamped; negatives take the linear branch, so Pow never gets a negative base.
    /// </summary>
    public static float ToLinear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    public static float ToSrgb(float c)
    {
        // Values above 1 are cut to 1 here, so they don't survive a round trip.
        c = Saturate(c);
        return c <= 0.0031308f ? c * 12.92f : 1.055f * MathF.Pow(c, 1 / 2.4f) - 0.055f;
    }

    public static Vector3 ToLinear(Vector3 c) => new(ToLinear(c.X), ToLinear(c.Y), ToLinear(c.Z));

    public static Vector3 ToSrgb(Vector3 c) => new(ToSrgb(c.X), ToSrgb(c.Y), ToSrgb(c.Z));
}
