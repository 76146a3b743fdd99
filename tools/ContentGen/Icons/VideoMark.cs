using System.Numerics;
using Quenby.ContentGen.Imaging;

namespace Quenby.ContentGen.Icons;

/// <summary>
/// The mark on buttons that pay after a rewarded video: a white rounded screen with a coloured
/// play triangle cut into it, on a transparent ground, wider than tall like the buttons' slot.
/// </summary>
public static class VideoMark
{
    private const int Samples = 4;

    public static Image Render(int width, int height)
    {
        var image = new Image(width, height);
        var play = new Vector3(0.22f, 0.62f, 0.36f);
        float aspect = width / (float)height;
        image.Fill((x, y) =>
        {
            float cover = 0, screen = 0;
            for (int j = 0; j < Samples; j++)
            {
                for (int i = 0; i < Samples; i++)
                {
                    // -aspect..aspect across, -1..1 up.
                    float px = (((x + (i + 0.5f) / Samples) / width) * 2 - 1) * aspect;
                    float py = 1 - ((y + (j + 0.5f) / Samples) / height) * 2;
                    if (RoundedBox(new Vector2(px, py), new Vector2(aspect - 0.08f, 0.92f), 0.3f) > 0) continue;
                    cover++;
                    if (Triangle(new Vector2(px + 0.08f, py)) > 0) screen++;
                }
            }
            if (cover == 0) return Vector4.Zero;
            float white = screen / cover;
            var c = Vector3.Lerp(play, Vector3.One, white);
            return new Vector4(c, cover / (Samples * Samples));
        });
        return image;
    }

    private static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    // Positive outside the play triangle: tip at (0.45, 0), back edge at x = -0.35 from y -0.5 to 0.5.
    private static float Triangle(Vector2 p)
    {
        const float tip = 0.45f, back = -0.35f, halfHeight = 0.5f;
        if (p.X < back || p.X > tip) return 1;
        float allowed = halfHeight * (tip - p.X) / (tip - back);
        return MathF.Abs(p.Y) - allowed;
    }
}
