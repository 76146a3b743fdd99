using System.Numerics;
using Quenby.ContentGen.Imaging;

namespace Quenby.ContentGen.Icons;

/// <summary>
/// The face of the turntable: eight coloured sectors in a gold rim with a bulb at each border,
/// sector i centred i × 45° counter-clockwise from the top (the wheel turned by −i × 45° brings it
/// under the pointer).
/// </summary>
public static class WheelPicture
{
    public const int Sectors = 8;
    private const int Samples = 3;

    private static readonly Vector3[] s_colours =
    [
        new(0.99f, 0.80f, 0.28f), new(0.91f, 0.25f, 0.33f), new(0.24f, 0.70f, 0.44f), new(0.23f, 0.48f, 0.84f),
        new(0.99f, 0.60f, 0.20f), new(0.55f, 0.36f, 0.85f), new(0.16f, 0.70f, 0.78f), new(0.93f, 0.35f, 0.62f),
    ];

    public static Image Render(int size)
    {
        var image = new Image(size, size);
        var rim = new Vector3(0.96f, 0.74f, 0.20f);
        var rimShade = new Vector3(0.55f, 0.36f, 0.05f);
        var bulb = new Vector3(1f, 0.98f, 0.85f);
        image.Fill((x, y) =>
        {
            Vector3 sum = Vector3.Zero;
            float cover = 0;
            for (int j = 0; j < Samples; j++)
            {
                for (int i = 0; i < Samples; i++)
                {
                    float px = ((x + (i + 0.5f) / Samples) / size) * 2 - 1;
                    float py = 1 - ((y + (j + 0.5f) / Samples) / size) * 2;
                    float r = MathF.Sqrt(px * px + py * py);
                    if (r > 0.99f) continue;
                    cover++;
                    // Angle counter-clockwise from the top, in sectors.
                    float turns = MathF.Atan2(-px, py) / (2 * MathF.PI);
                    if (turns < 0) turns += 1;
                    float sectors = turns * Sectors + 0.5f;
                    int sector = (int)MathF.Floor(sectors) % Sectors;
                    float border = MathF.Abs(sectors - MathF.Round(sectors));
                    if (r > 0.88f)
                    {
                        // Bulbs on the rim at each border between sectors.
                        var onBorder = new Vector2(-MathF.Sin(MathF.Round(sectors - 0.5f) * 2 * MathF.PI / Sectors - MathF.PI / Sectors),
                            MathF.Cos(MathF.Round(sectors - 0.5f) * 2 * MathF.PI / Sectors - MathF.PI / Sectors)) * 0.935f;
                        sum += Vector2.Distance(new Vector2(px, py), onBorder) < 0.035f ? bulb : (r > 0.97f ? rimShade : rim);
                        continue;
                    }
                    if (r < 0.13f)
                    {
                        sum += r < 0.1f ? rim : rimShade;
                        continue;
                    }
                    // A thin light line between sectors; each sector lighter towards the rim.
                    if (border * (r * 2 * MathF.PI / Sectors) < 0.012f) { sum += Vector3.One; continue; }
                    sum += Vector3.Min(s_colours[sector] * (0.8f + 0.3f * r), Vector3.One);
                }
            }
            if (cover == 0) return Vector4.Zero;
            return new Vector4(sum / cover, cover / (Samples * Samples));
        });
        return image;
    }
}
