/*
 * Turns a SkyDesign into a panorama, then a camera view of that panorama. RenderPanorama layers
 * the sky in a fixed order in one Image: gradient and sun, stars, then the design's own decoration
 * and the moon. Each stage reads back what the last one left, so the order decides what covers
 * what. RenderPreview only samples a panorama that is already painted. Directions are unit vectors
 * and angles are radians; Equirect maps between directions and picture positions in both methods.
 */
using System.Numerics;
using Quenby.ContentGen.Imaging;
using Quenby.ContentGen.Procedural;
using static Quenby.ContentGen.Imaging.ColorMath;

namespace Quenby.ContentGen.Skies;

/// <summary>
/// Paints a sky at twice the texture's size (the extra pixels smooth stars, sun edges and
/// distant clouds when halved), and a square preview seen through a camera at the horizon.
/// </summary>
public static class SkyRenderer
{
    /// <summary>
    /// In panorama pixels; AddStars turns it into an angle, so a star's angular size shrinks as the
    /// panorama grows.
    /// </summary>
    private const float StarSigmaPixels = 0.6f;
    private const float PreviewPitchDegrees = 12;
    private const float PreviewFovDegrees = 92;
    private const int PreviewSamples = 2;
    /// <summary>
    /// Measured where the picture runs from -1 to 1, so 0.1 is a twentieth of its width.
    /// </summary>
    private const float PreviewCornerRadius = 0.1f;

    /// <summary>The sky at <paramref name="width"/> × <paramref name="width"/>/2 pixels, equirectangular.</summary>
    public static Image RenderPanorama(SkyDesign sky, int width)
    {
        int height = width / 2;
        var image = new Image(width, height);
        image.Fill((x, y) =>
        {
            Vector3 d = Equirect.Direction((x + 0.5) / width, (y + 0.5) / height);
            Vector3 c = sky.Gradient(d);
            // The sun goes in before the decoration, so clouds can cover it. The moon waits for
            // the second pass, where it lands on top of stars and decoration alike.
            if (sky.Light is { IsMoon: false } sun)
            {
                c = AddSun(c, d, sun);
            }
            return new Vector4(c, 1);
        });
        if (sky.StarCount > 0)
        {
            AddStars(image, sky);
        }
        image.Fill((x, y) =>
        {
            Vector3 d = Equirect.Direction((x + 0.5) / width, (y + 0.5) / height);
            Vector4 p = image[x, y];
            Vector3 c = sky.Decorate(d, new Vector3(p.X, p.Y, p.Z));
            if (sky.Light is { IsMoon: true } moon)
            {
                c = AddMoon(c, d, moon);
            }
            // Decorate may return channels outside 0 to 1, so the clamp comes last.
            return new Vector4(Vector3.Clamp(c, Vector3.Zero, Vector3.One), 1);
        });
        return image;
    }

    /// <summary>A square view of the panorama, looking toward the sky's preview direction, with rounded corners.</summary>
    public static Image RenderPreview(SkyDesign sky, Image panorama, int size)
    {
        float yaw = sky.PreviewYawDegrees * MathF.PI / 180, pitch = PreviewPitchDegrees * MathF.PI / 180;
        // Forward, up and right are perpendicular unit vectors. At yaw 0 they are (0, sin 12°, cos
        // 12°), (0, cos 12°, -sin 12°) and (1, 0, 0).
        var forward = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
        var up = new Vector3(-MathF.Sin(yaw) * MathF.Sin(pitch), MathF.Cos(pitch), -MathF.Cos(yaw) * MathF.Sin(pitch));
        var right = new Vector3(MathF.Cos(yaw), 0, -MathF.Sin(yaw));
        // Dividing by 360 rather than 180 also halves the field of view: tan 46° is about 1.04,
        // the offset at the picture's edge.
        float spread = MathF.Tan(PreviewFovDegrees * MathF.PI / 360);
        var image = new Image(size, size);
        image.Fill((x, y) =>
        {
            Vector4 sum = Vector4.Zero;
            int inside = 0;
            for (int j = 0; j < PreviewSamples; j++)
            {
                for (int i = 0; i < PreviewSamples; i++)
                {
                    float sx = (x + (i + 0.5f) / PreviewSamples) / size * 2 - 1;
                    // Flipped because rows count downward while up is positive.
                    float sy = 1 - (y + (j + 0.5f) / PreviewSamples) / size * 2;
                    if (!InsideRoundedSquare(sx, sy))
                    {
                        continue;
                    }
                    Vector3 d = Vector3.Normalize(forward + right * (sx * spread) + up * (sy * spread));
                    (double u, double v) = Equirect.Coordinates(d);
                    sum += panorama.SampleWrapped(u * panorama.Width, v * panorama.Height);
                    inside++;
                }
            }
            if (inside == 0)
            {
                return Vector4.Zero;
            }
            // Averaging only the samples inside keeps the rounded edge from darkening; coverage
            // goes into alpha instead. Three of four samples inside give alpha 0.75.
            Vector4 mean = sum / inside;
            return new Vector4(mean.X, mean.Y, mean.Z, inside / (float)(PreviewSamples * PreviewSamples));
        });
        return image;
    }

    /// <summary>
    /// Measures how far the point lies beyond an inner square of half-width 0.9. (0.95, 0.95) gives
    /// 0.005, within 0.01, so it is inside; (0.99, 0.99) gives about 0.016 and is outside.
    /// </summary>
    private static bool InsideRoundedSquare(float x, float y)
    {
        float inner = 1 - PreviewCornerRadius;
        float dx = MathF.Max(MathF.Abs(x) - inner, 0), dy = MathF.Max(MathF.Abs(y) - inner, 0);
        return dx * dx + dy * dy <= PreviewCornerRadius * PreviewCornerRadius;
    }

    private static Vector3 AddSun(Vector3 c, Vector3 d, SkyLight sun)
    {
        Vector3 colour = sun.Colour;
        float angle = AngleBetween(d, sun.Direction);
        // Three falloffs, about 2, 9 and 32 degrees wide, make a tight glare inside a broad haze.
        float halo = sun.Glow * (0.45f * MathF.Exp(-angle / 0.03f) + 0.22f * MathF.Exp(-angle / 0.16f) + 0.12f * MathF.Exp(-angle / 0.55f));
        c = Screen(c, colour * Saturate(halo));
        if (sun.DiscDegrees > 0)
        {
            // Degrees of diameter to radians of radius, hence 360.
            float radius = sun.DiscDegrees * MathF.PI / 360;
            float disc = 1 - Smoothstep(radius * 0.85f, radius * 1.1f, angle);
            c = Mix(c, Mix(colour, Vector3.One, 0.6f), disc);
        }
        return c;
    }

    private static Vector3 AddMoon(Vector3 c, Vector3 d, SkyLight moon)
    {
        Vector3 towardMoon = moon.Direction;
        float angle = AngleBetween(d, towardMoon);
        float radius = moon.DiscDegrees * MathF.PI / 360;
        float halo = moon.Glow * (0.18f * MathF.Exp(-angle / 0.05f) + 0.08f * MathF.Exp(-angle / 0.3f));
        c = Screen(c, moon.Colour * halo);
        float disc = 1 - Smoothstep(radius * 0.9f, radius * 1.05f, angle);
        if (disc <= 0)
        {
            return c;
        }
        // The moon's face: darker seas from noise over its disc, and a slightly darker limb.
        Vector3 local = (d - towardMoon) / radius;
        float seas = Smoothstep(-0.1f, 0.5f, Noise.Fbm(local * 1.4f, 701, 4));
        // Falls with the square of the distance from the centre: 0.94 halfway out, 0.75 at the
        // rim.
        float limb = 1 - 0.25f * Square(angle / radius);
        Vector3 face = moon.Colour * (1 - 0.22f * seas) * limb;
        return Mix(c, face, disc);
    }

    // Stars are splatted as tiny Gaussian dots straight onto the panorama, each with its exact
    // angular distance, so they stay round near the poles where pixels stretch sideways.
    private static void AddStars(Image image, SkyDesign sky)
    {
        float pixelAngle = MathF.PI / image.Height;
        float sigma = StarSigmaPixels * pixelAngle;
        // Seeded from the name, so a sky gets the same stars on each run, and renaming it moves
        // them.
        var rng = new Rng(0x57A2_0000UL + StableHash(sky.Name));
        Vector3 bandNormal = Vector3.Normalize(new Vector3(0.35f, 0.75f, 0.55f));
        int placed = 0;
        while (placed < sky.StarCount)
        {
            Vector3 star = SphereCells.RandomDirection(rng);
            // All three rolls are drawn before any test, so a rejected candidate uses as many as a
            // kept one. Reordering them changes the stars of existing skies.
            double keep = rng.NextDouble();
            double sizeRoll = rng.NextDouble();
            double tintRoll = rng.NextDouble();
            // Denser along the band of the galaxy on the starry night.
            float band = MathF.Exp(-Square(Vector3.Dot(star, bandNormal) / 0.25f));
            // Far from the band 45% of candidates survive, on its centre line all do. Rejected
            // ones are not counted, so the loop still reaches StarCount.
            if (sky.StarBand && keep > 0.45 + 0.55 * band)
            {
                continue;
            }
            // Counted before the horizon test, so stars that fall below the horizon use up part of
            // StarCount.
            placed++;
            float extinction = Smoothstep(-0.02f, 0.25f, star.Y);
            if (extinction <= 0)
            {
                continue;
            }
            // The high power makes bright stars rare: a roll of 0.5 gives about 0.23, 0.95 about
            // 0.76.
            float brightness = (float)(0.22 + 0.78 * Math.Pow(sizeRoll, 7)) * extinction;
            float spread = sigma * (1 + 1.2f * (float)Math.Pow(sizeRoll, 12));
            Vector3 tint = Mix(Rgb(176, 196, 255), Rgb(255, 232, 200), (float)tintRoll);
            Splat(image, star, tint * brightness, spread, pixelAngle);
        }
    }

    private static void Splat(Image image, Vector3 star, Vector3 light, float sigma, float pixelAngle)
    {
        int width = image.Width, height = image.Height;
        (double u, double v) = Equirect.Coordinates(star);
        double cx = u * width, cy = v * height;
        // Three sigmas in rows plus one spare; the base sigma of 0.6 pixels gives 3.
        int reachY = (int)MathF.Ceiling(3 * sigma / pixelAngle) + 1;
        // Pixels narrow toward the poles, so a dot spans more columns there: twice as many at 60°
        // latitude. The 0.02 floor avoids dividing by zero at the pole itself.
        float cosLat = MathF.Max(MathF.Sqrt(MathF.Max(0, 1 - star.Y * star.Y)), 0.02f);
        int reachX = Math.Min((int)MathF.Ceiling(reachY / cosLat), width / 2);
        for (int y = (int)cy - reachY; y <= (int)cy + reachY; y++)
        {
            if (y < 0 || y >= height)
            {
                continue;
            }
            for (int x = (int)cx - reachX; x <= (int)cx + reachX; x++)
            {
                // C#'s % keeps the sign, so the second step brings -1 to width - 1 and the dot
                // continues across the seam.
                int wx = ((x % width) + width) % width;
                Vector3 d = Equirect.Direction((wx + 0.5) / width, (y + 0.5) / height);
                float a = AngleBetween(d, star);
                float weight = MathF.Exp(-0.5f * Square(a / sigma));
                if (weight < 0.003f)
                {
                    continue;
                }
                Vector4 p = image[wx, y];
                Vector3 c = Screen(new Vector3(p.X, p.Y, p.Z), light * weight);
                image[wx, y] = new Vector4(c, 1);
            }
        }
    }

    // The runtime's string hash changes from run to run; seeds must not.
    private static ulong StableHash(string text)
    {
        // FNV-1a, taken over UTF-16 characters instead of bytes; the multiplication relies on
        // wrapping at 64 bits.
        ulong hash = 0xCBF29CE484222325UL;
        foreach (char ch in text)
        {
            hash = (hash ^ ch) * 0x100000001B3UL;
        }
        return hash;
    }

    /// <summary>
    /// Needs unit vectors. The chord between them is 2 sin(angle / 2), which stays precise at
    /// star-sized angles where the arccosine of a dot product would not. The clamp keeps rounding
    /// from pushing Asin out of its domain.
    /// </summary>
    private static float AngleBetween(Vector3 a, Vector3 b) => 2 * MathF.Asin(Math.Clamp((a - b).Length() / 2, 0f, 1f));

    /// <summary>
    /// Brightens without passing 1 when a is in range: 0.5 over 0.5 gives 0.75. Only b is clamped.
    /// </summary>
    private static Vector3 Screen(Vector3 a, Vector3 b) => Vector3.One - (Vector3.One - a) * (Vector3.One - Vector3.Clamp(b, Vector3.Zero, Vector3.One));

    private static float Square(float x) => x * x;
}
