using System.Numerics;
using Quenby.ContentGen.Imaging;

namespace Quenby.ContentGen.Icons;

/// <summary>
/// The treasure boxes of the key reward screen: a wooden chest with gold bands and a lock. The
/// closed chest has its rounded lid down; the open one has the lid thrown back and gold light
/// with coins showing at its mouth.
/// </summary>
public static class BoxIcon
{
    private const int Samples = 4;
    private const float Rim = 0.045f;

    private static readonly Vector3 Wood = new(0.62f, 0.36f, 0.16f);
    private static readonly Vector3 WoodDark = new(0.42f, 0.22f, 0.09f);
    private static readonly Vector3 Gold = new(1f, 0.8f, 0.22f);
    private static readonly Vector3 Outline = new(0.22f, 0.11f, 0.04f);

    /// <summary>A closed chest.</summary>
    public static Image RenderClosed(int size) => Render(size, ClosedLayers);

    /// <summary>An opened chest.</summary>
    public static Image RenderOpen(int size) => Render(size, OpenLayers);

    // One part of the drawing: its signed distance (negative inside) and its colour at a point.
    private readonly record struct Layer(Func<Vector2, float> Distance, Func<Vector2, Vector3> Colour);

    private static readonly Layer[] ClosedLayers =
    [
        new(p => Box(p - new Vector2(0, -0.28f), new Vector2(0.8f, 0.42f)), p => Lit(Wood, p)),
        new(Lid, p => Lit(Wood * 1.08f, p)),
        new(p => Box(p - new Vector2(0, 0.14f), new Vector2(0.8f, 0.05f)), p => Lit(Gold, p)),
        new(p => Bands(p, -0.7f, 0.62f), p => Lit(Gold, p)),
        new(p => Box(p - new Vector2(0, 0.05f), new Vector2(0.15f, 0.17f)), p => Lit(Gold, p)),
        new(p => MathF.Min(Circle(p, new Vector2(0, 0.08f), 0.05f), Box(p - new Vector2(0, -0.02f), new Vector2(0.02f, 0.07f))), _ => Outline),
    ];

    private static readonly Layer[] OpenLayers =
    [
        // The lid thrown back: its inside shows, darker, above the chest.
        new(p => Box(p - new Vector2(0, 0.42f), new Vector2(0.76f, 0.26f)), p => Lit(WoodDark, p)),
        new(p => Bands(p, 0.16f, 0.68f), p => Lit(Gold * 0.85f, p)),
        // Light pouring out of the mouth, then the heap of coins in it.
        new(p => Ellipse(p - new Vector2(0, 0.12f), new Vector2(0.7f, 0.2f)), _ => new Vector3(1f, 0.95f, 0.6f)),
        new(Coins, p => Lit(Gold, p)),
        new(p => Box(p - new Vector2(0, -0.3f), new Vector2(0.8f, 0.4f)), p => Lit(Wood, p)),
        new(p => Box(p - new Vector2(0, 0.06f), new Vector2(0.8f, 0.05f)), p => Lit(Gold, p)),
        new(p => Bands(p, -0.7f, 0.1f), p => Lit(Gold, p)),
        new(p => Box(p - new Vector2(0, -0.06f), new Vector2(0.15f, 0.12f)), p => Lit(Gold, p)),
    ];

    private static Image Render(int size, Layer[] layers)
    {
        var image = new Image(size, size);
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
                    var p = new Vector2(px, py) * 1.08f;
                    // The top-most part under the sample decides its colour; near that part's edge, the outline.
                    for (int k = layers.Length - 1; k >= 0; k--)
                    {
                        float d = layers[k].Distance(p);
                        if (d > 0) continue;
                        cover++;
                        sum += d > -Rim ? Outline : Vector3.Min(layers[k].Colour(p), Vector3.One);
                        break;
                    }
                }
            }
            if (cover == 0) return Vector4.Zero;
            return new Vector4(sum / cover, cover / (Samples * Samples));
        });
        return image;
    }

    // The closed lid: a band with a rounded top.
    private static float Lid(Vector2 p) =>
        MathF.Min(Box(p - new Vector2(0, 0.3f), new Vector2(0.8f, 0.16f)), Ellipse(p - new Vector2(0, 0.44f), new Vector2(0.8f, 0.26f)));

    // Two upright gold bands from y0 to y1.
    private static float Bands(Vector2 p, float y0, float y1)
    {
        var half = new Vector2(0.07f, (y1 - y0) / 2);
        float cy = (y0 + y1) / 2;
        return MathF.Min(Box(p - new Vector2(-0.54f, cy), half), Box(p - new Vector2(0.54f, cy), half));
    }

    private static float Coins(Vector2 p)
    {
        float d = float.MaxValue;
        for (int i = 0; i < 5; i++)
            d = MathF.Min(d, Circle(p, new Vector2(-0.48f + i * 0.24f, 0.14f + (i % 2) * 0.07f), 0.13f));
        return d;
    }

    // Lit from above: lighter towards the top.
    private static Vector3 Lit(Vector3 colour, Vector2 p) => colour * Math.Clamp(0.85f + 0.25f * p.Y, 0.6f, 1.15f);

    private static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    // An approximate distance to an ellipse, good enough for an edge a few pixels wide.
    private static float Ellipse(Vector2 p, Vector2 radii)
    {
        float k = (p / radii).Length();
        return (k - 1) * MathF.Min(radii.X, radii.Y);
    }

    private static float Box(Vector2 p, Vector2 half)
    {
        var q = Vector2.Abs(p) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0);
    }
}
