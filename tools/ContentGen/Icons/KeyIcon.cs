using System.Numerics;
using Quenby.ContentGen.Imaging;

namespace Quenby.ContentGen.Icons;

/// <summary>
/// The key icons of the main menu: a key lying at an angle, a ring bow with a hole, a shaft and
/// two teeth, with a dark rim. The held key is gold and lit; the missing key is a faint grey shape.
/// </summary>
public static class KeyIcon
{
    private const int Samples = 4;

    /// <summary>A held key: gold with a light upper edge.</summary>
    public static Image RenderOn(int size) => Render(size, held: true);

    /// <summary>A key still to find: grey and half transparent.</summary>
    public static Image RenderOff(int size) => Render(size, held: false);

    private static Image Render(int size, bool held)
    {
        var image = new Image(size, size);
        var rim = held ? new Vector3(0.45f, 0.27f, 0.02f) : new Vector3(0.2f, 0.21f, 0.24f);
        float alpha = held ? 1f : 0.55f;
        image.Fill((x, y) =>
        {
            Vector3 sum = Vector3.Zero;
            float cover = 0;
            for (int j = 0; j < Samples; j++)
            {
                for (int i = 0; i < Samples; i++)
                {
                    // -1..1 across the icon, y up, turned by 45° so the key lies on a diagonal.
                    float px = ((x + (i + 0.5f) / Samples) / size) * 2 - 1;
                    float py = 1 - ((y + (j + 0.5f) / Samples) / size) * 2;
                    var p = Turn(new Vector2(px, py), -MathF.PI / 4);
                    float d = Distance(p);
                    if (d > 0) continue;
                    cover++;
                    if (d > -0.07f)
                    {
                        sum += rim;
                        continue;
                    }
                    // Lit from the upper left: lighter towards the key's upper edge.
                    float light = Math.Clamp(0.7f + 0.5f * (py - px) * 0.5f, 0.4f, 1.1f);
                    var body = held ? new Vector3(1f, 0.78f, 0.2f) * light : new Vector3(0.62f, 0.64f, 0.68f) * light;
                    sum += Vector3.Min(body, Vector3.One);
                }
            }
            if (cover == 0) return Vector4.Zero;
            var c = sum / cover;
            return new Vector4(c, alpha * cover / (Samples * Samples));
        });
        return image;
    }

    // Signed distance to the key's outline (negative inside), in the key's own frame: bow on the
    // left, shaft to the right, teeth hanging below the shaft's end.
    private static float Distance(Vector2 p)
    {
        float bow = MathF.Abs(Vector2.Distance(p, new Vector2(-0.45f, 0f)) - 0.28f) - 0.14f;
        float shaft = Box(p - new Vector2(0.25f, 0f), new Vector2(0.45f, 0.09f));
        float tooth1 = Box(p - new Vector2(0.58f, -0.16f), new Vector2(0.07f, 0.12f));
        float tooth2 = Box(p - new Vector2(0.36f, -0.13f), new Vector2(0.06f, 0.09f));
        return MathF.Min(MathF.Min(bow, shaft), MathF.Min(tooth1, tooth2));
    }

    private static float Box(Vector2 p, Vector2 half)
    {
        var q = Vector2.Abs(p) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0);
    }

    private static Vector2 Turn(Vector2 p, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return new Vector2(c * p.X - s * p.Y, s * p.X + c * p.Y);
    }
}
