using System.Numerics;
using Quenby.ContentGen.Imaging;
using Quenby.ContentGen.Procedural;
using static Quenby.ContentGen.Imaging.ColorMath;

namespace Quenby.ContentGen.Balls;

/// <summary>
/// Draws the pictures of a ball skin: the equirectangular texture wrapped on the ball, and the
/// round shop icon, a shaded ball lit from the top left on a transparent background.
/// </summary>
public static class BallRenderer
{
    private const int TextureSamples = 3;
    private const int IconSamples = 4;

    // Light from the upper left, in front of the ball; view space has +Z toward the viewer.
    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.55f, 0.65f, 0.55f));

    // The icon shows the ball turned a little and tipped toward the viewer, so the top of the
    // pattern (a pole cap, a ring) reads as a sphere rather than a flat disc.
    private static readonly Quaternion IconTurn =
        Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.45f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.42f));

    public static Image RenderTexture(BallSkin skin, int width, int height)
    {
        var image = new Image(width, height);
        image.Fill((x, y) =>
        {
            Vector3 sum = Vector3.Zero;
            for (int j = 0; j < TextureSamples; j++)
            {
                for (int i = 0; i < TextureSamples; i++)
                {
                    double u = (x + (i + 0.5) / TextureSamples) / width;
                    double v = (y + (j + 0.5) / TextureSamples) / height;
                    sum += ToLinear(skin.Albedo(Equirect.Direction(u, v)));
                }
            }
            return new Vector4(ToSrgb(sum / (TextureSamples * TextureSamples)), 1);
        });
        return image;
    }

    public static Image RenderIcon(BallSkin skin, int size) =>
        RenderSphere(size, skin.Albedo, skin.Gloss, skin.Metallic, null);

    /// <summary>The greyed ball with a question mark that stands for an empty or unknown slot.</summary>
    public static Image RenderUnknownIcon(int size)
    {
        Image image = RenderSphere(size, _ => Rgb(150, 152, 158), 0.25f, false, QuestionMark);
        image.Fill((x, y) =>
        {
            Vector4 p = image[x, y];
            return new Vector4(p.X, p.Y, p.Z, p.W * 0.92f);
        });
        return image;
    }

    private static Image RenderSphere(int size, Func<Vector3, Vector3> albedo, float gloss, bool metallic, Func<Vector2, float>? decal)
    {
        float radius = size * 0.46f;
        float centre = size * 0.5f;
        var image = new Image(size, size);
        image.Fill((x, y) =>
        {
            Vector3 sum = Vector3.Zero;
            int covered = 0;
            for (int j = 0; j < IconSamples; j++)
            {
                for (int i = 0; i < IconSamples; i++)
                {
                    float px = (x + (i + 0.5f) / IconSamples - centre) / radius;
                    float py = (centre - (y + (j + 0.5f) / IconSamples)) / radius;
                    float r2 = px * px + py * py;
                    if (r2 > 1)
                    {
                        continue;
                    }
                    var normal = new Vector3(px, py, MathF.Sqrt(1 - r2));
                    Vector3 surface = Vector3.Transform(normal, IconTurn);
                    Vector3 colour = ToLinear(albedo(surface));
                    if (decal != null)
                    {
                        float ink = decal(new Vector2(px, py));
                        colour = Mix(colour, ToLinear(Rgb(78, 80, 88)), ink);
                    }
                    sum += Shade(normal, colour, gloss, metallic);
                    covered++;
                }
            }
            if (covered == 0)
            {
                return Vector4.Zero;
            }
            return new Vector4(ToSrgb(sum / covered), covered / (float)(IconSamples * IconSamples));
        });
        return image;
    }

    private static Vector3 Shade(Vector3 n, Vector3 albedo, float gloss, bool metallic)
    {
        var view = Vector3.UnitZ;
        float ndl = Vector3.Dot(n, LightDirection);
        float wrap = Saturate((ndl + 0.35f) / 1.35f);
        float ambient = Mix(0.16f, 0.34f, n.Y * 0.5f + 0.5f);
        Vector3 half = Vector3.Normalize(LightDirection + view);
        float shininess = Mix(10f, 140f, gloss);
        float highlight = MathF.Pow(MathF.Max(0, Vector3.Dot(n, half)), shininess) * Mix(0.08f, 0.75f, gloss);
        Vector3 reflected = 2 * Vector3.Dot(n, view) * n - view;
        Vector3 environment = Mix(new Vector3(0.10f, 0.09f, 0.09f), new Vector3(0.80f, 0.88f, 1.0f), Smoothstep(-0.25f, 0.6f, reflected.Y));
        float fresnel = 0.04f + 0.96f * MathF.Pow(1 - Saturate(n.Z), 5);

        if (metallic)
        {
            Vector3 metal = albedo * (environment * 0.85f + new Vector3(0.12f + 0.45f * wrap));
            return metal + highlight * 1.6f * (albedo * 0.5f + new Vector3(0.5f));
        }
        Vector3 diffuse = albedo * (ambient + 0.95f * wrap);
        return diffuse + environment * (fresnel * gloss * 0.45f) + new Vector3(highlight);
    }

    // A question mark in the icon's unit disc: a hook (an arc from the upper left over the top
    // down to its lowest point), a short stem and a dot. Returns ink coverage in [0, 1].
    private static float QuestionMark(Vector2 p)
    {
        const float stroke = 0.085f;
        var hookCentre = new Vector2(0, 0.22f);
        const float hookRadius = 0.25f;
        Vector2 q = p - hookCentre;
        float angle = MathF.Atan2(q.Y, q.X);
        float start = 2.6f, end = -MathF.PI / 2;
        float distance;
        if (angle <= start && angle >= end)
        {
            distance = MathF.Abs(q.Length() - hookRadius);
        }
        else
        {
            Vector2 a = hookCentre + hookRadius * new Vector2(MathF.Cos(start), MathF.Sin(start));
            Vector2 b = hookCentre + hookRadius * new Vector2(MathF.Cos(end), MathF.Sin(end));
            distance = MathF.Min(Vector2.Distance(p, a), Vector2.Distance(p, b));
        }
        var stemTop = new Vector2(0, hookCentre.Y - hookRadius);
        var stemBottom = new Vector2(0, -0.2f);
        float stemY = Math.Clamp(p.Y, stemBottom.Y, stemTop.Y);
        distance = MathF.Min(distance, Vector2.Distance(p, new Vector2(0, stemY)));
        float ink = distance < stroke ? 1 : 0;
        float dot = Vector2.Distance(p, new Vector2(0, -0.42f));
        return dot < 0.1f ? 1 : ink;
    }
}
