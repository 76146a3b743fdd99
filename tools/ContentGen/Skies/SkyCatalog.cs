/*
 * Defines the game's skies as data plus one painter method each. A painter receives a view
 * direction and the colour so far, and returns the colour with clouds, glow or aurora laid over
 * it. Most share Clouds for the part above the horizon and CloudSea for the part below; both rest
 * on CloudDensity. Everything depends only on the direction and fixed seeds, so a sky comes out
 * the same each time.
 */
using System.Numerics;
using Quenby.ContentGen.Procedural;
using static Quenby.ContentGen.Imaging.ColorMath;

namespace Quenby.ContentGen.Skies;

/// <summary>The skyboxes of the game, in the order the main menu cycles them.</summary>
public static class SkyCatalog
{
    /// <summary>
    /// Built once, with the painters passed as method references. Where a painter has a light
    /// direction of its own, it repeats the first number of that sky's SkyLight as (sin, cos), so
    /// the two must change together: 340 degrees gives (-0.34, 0.94) in Dawn.
    /// </summary>
    public static IReadOnlyList<SkyDesign> All { get; } =
    [
        new("Sky_01", "Clear summer day: deep blue zenith, high sun, a few fair-weather clouds above a soft sea of cloud",
            Rgb(52, 126, 228), Rgb(188, 222, 248), Rgb(150, 184, 220), 0.55f, 0.7f,
            new SkyLight(35, 52, Rgb(255, 248, 228), 3.0f, 1.0f, false), 0, false, 35, Day),
        new("Sky_02", "Warm sunset: violet sky fading through pink to an orange horizon, low golden sun, streaks of lit cloud",
            Rgb(40, 44, 112), Rgb(255, 148, 76), Rgb(70, 44, 92), 0.42f, 0.55f,
            new SkyLight(20, 2.5f, Rgb(255, 206, 122), 4.5f, 2.2f, false), 0, false, 20, Sunset),
        new("Sky_03", "Starry night: navy sky full of stars, a faint band of the galaxy, a bright full moon",
            Rgb(6, 10, 32), Rgb(30, 50, 92), Rgb(8, 12, 28), 0.5f, 0.6f,
            new SkyLight(330, 30, Rgb(236, 240, 255), 4.5f, 1.0f, true), 2600, true, 340, Night),
        new("Sky_04", "Pastel dawn: lavender sky, peach horizon, pale mint below, soft pink clouds and a gentle rising sun",
            Rgb(150, 168, 236), Rgb(255, 208, 190), Rgb(196, 232, 222), 0.6f, 0.6f,
            new SkyLight(340, 6, Rgb(255, 238, 214), 3.5f, 1.2f, false), 0, false, 340, Dawn),
        new("Sky_05", "Overcast: grey-blue sky packed with soft rolling clouds, the sun a bright patch behind them",
            Rgb(104, 124, 156), Rgb(214, 220, 230), Rgb(150, 160, 176), 0.7f, 0.6f,
            new SkyLight(300, 40, Rgb(255, 250, 240), 0f, 0.7f, false), 0, false, 300, Cloudy),
        new("Sky_06", "Deep space with an aurora: black-violet sky, dense stars, green and magenta curtains of light",
            Rgb(4, 4, 20), Rgb(14, 40, 60), Rgb(4, 7, 16), 0.45f, 0.6f,
            null, 3200, false, 20, Aurora),
    ];

    private static Vector3 Day(Vector3 d, Vector3 c)
    {
        c = CloudSea(d, c, Rgb(236, 244, 252), Rgb(150, 178, 212), 101);
        return Clouds(d, c, coverage: 0.42f, scale: 1.2f, stretch: 1.0f, Rgb(255, 255, 255), Rgb(186, 202, 226), 102, new Vector3(0.5f, 0, 0.7f));
    }

    private static Vector3 Sunset(Vector3 d, Vector3 c)
    {
        // Elevation in radians. The clamp guards against a Y that rounding has pushed just past 1,
        // for which Asin would return NaN.
        float el = MathF.Asin(Math.Clamp(d.Y, -1f, 1f));
        // A pink belt above the orange horizon, and extra warmth toward the sun.
        c = Mix(c, Rgb(236, 104, 130), 0.55f * MathF.Exp(-Square((el - 0.2f) / 0.12f)));
        // The 20 degrees match the light of Sky_02 and the vector (0.34, 0.94) handed to Clouds
        // below.
        var toSun = Vector2.Normalize(new Vector2(MathF.Sin(20 * MathF.PI / 180), MathF.Cos(20 * MathF.PI / 180)));
        var horizontal = new Vector2(d.X, d.Z);
        // Straight up or down there is no horizontal part, and normalising a zero vector would
        // give NaN, so the warmth is left out there.
        float along = horizontal.LengthSquared() > 1e-8f ? Vector2.Dot(Vector2.Normalize(horizontal), toSun) : 0;
        // The fourth power narrows the glow around the sun: a cosine of 0.5 leaves only 0.06 of
        // it. It also fades with distance from the horizon, to about a third at 0.25 radians.
        c = Mix(c, Rgb(255, 188, 104), MathF.Pow(Saturate(along), 4) * MathF.Exp(-MathF.Abs(el) / 0.25f) * 0.6f);
        c = CloudSea(d, c, Rgb(214, 140, 150), Rgb(78, 52, 98), 201);
        return Clouds(d, c, coverage: 0.3f, scale: 0.9f, stretch: 3.5f, Rgb(255, 176, 140), Rgb(118, 68, 112), 202, new Vector3(0.34f, 0, 0.94f));
    }

    private static Vector3 Night(Vector3 d, Vector3 c)
    {
        Vector3 bandNormal = Vector3.Normalize(new Vector3(0.35f, 0.75f, 0.55f));
        // The band follows the great circle at right angles to bandNormal, where the dot product
        // is 0, and drops to about 0.37 of its strength at 0.22. The second factor removes it
        // below the horizon.
        float band = MathF.Exp(-Square(Vector3.Dot(d, bandNormal) / 0.22f)) * Smoothstep(-0.05f, 0.25f, d.Y);
        float glow = 0.55f + 0.45f * Noise.Fbm(d * 4f, 301, 5);
        float dust = Smoothstep(0.15f, 0.6f, Noise.Fbm(d * 6f, 302, 4));
        c += Rgb(70, 82, 124) * band * glow * 0.45f;
        // Runs after the glow is added, so dust dims the sky and the band's light together, by at
        // most 35 percent.
        c *= 1 - 0.35f * dust * band;
        return CloudSea(d, c, Rgb(54, 68, 112), Rgb(10, 14, 34), 303);
    }

    private static Vector3 Dawn(Vector3 d, Vector3 c)
    {
        c = CloudSea(d, c, Rgb(250, 226, 236), Rgb(186, 206, 220), 401);
        return Clouds(d, c, coverage: 0.4f, scale: 1.0f, stretch: 1.6f, Rgb(255, 222, 230), Rgb(188, 172, 216), 402, new Vector3(-0.34f, 0, 0.94f));
    }

    private static Vector3 Cloudy(Vector3 d, Vector3 c)
    {
        c = CloudSea(d, c, Rgb(206, 212, 222), Rgb(132, 142, 160), 501);
        return Clouds(d, c, coverage: 0.72f, scale: 0.85f, stretch: 1.2f, Rgb(242, 244, 248), Rgb(128, 136, 154), 502, new Vector3(-0.87f, 0, 0.5f));
    }

    private static Vector3 Aurora(Vector3 d, Vector3 c)
    {
        // Well below the horizon no curtain is drawn, so the cloud sea alone is enough.
        if (d.Y < -0.05f)
        {
            return CloudSea(d, c, Rgb(26, 64, 76), Rgb(5, 9, 22), 603);
        }
        float el = MathF.Asin(Math.Clamp(d.Y, -1f, 1f));
        float lon = MathF.Atan2(d.X, d.Z);
        // A point on the unit circle has the same value at longitudes -pi and pi. Noise taken
        // directly on lon would show a seam there.
        var ring = new Vector3(MathF.Cos(lon), MathF.Sin(lon), 0);
        c += Rgb(20, 70, 80) * MathF.Exp(-MathF.Abs(el) / 0.08f) * 0.5f;
        // Two curtains whose lower edges wave around the sky; functions of (cos, sin) of the
        // longitude, so they close up seamlessly behind the viewer.
        for (int curtain = 0; curtain < 2; curtain++)
        {
            int seed = 601 + curtain * 10;
            // Elevation of the curtain's lower edge, around 0.22 radians for the first and 0.34
            // for the second. The multiple of lon must stay a whole number, or the wave would not
            // close.
            float baseEl = 0.22f + 0.12f * curtain + 0.09f * MathF.Sin(2 * lon + 1.3f + curtain * 2.1f) + 0.06f * Noise.Fbm(ring * 1.5f + new Vector3(0, 0, curtain * 5), seed, 3);
            float reach = Noise.Fbm(ring * 1.2f + new Vector3(3, 0, curtain * 7), seed + 1, 3) * 0.5f + 0.5f;
            float strength = Smoothstep(0.35f, 0.75f, reach);
            // The noise changes quickly around the ring (14) but slowly with elevation (1.5),
            // which draws it out into tall rays.
            float rays = Noise.Fbm(ring * 14f + new Vector3(0, 0, curtain * 11 + el * 1.5f), seed + 2, 3) * 0.5f + 0.5f;
            rays = 0.35f + 0.65f * rays * rays;
            float above = el - baseEl;
            // Above the edge the light fades slowly, below it almost at once, which gives a crisp
            // lower border. Both branches equal 1 at the edge, so they meet without a step.
            float profile = above >= 0 ? MathF.Exp(-above / (0.16f + 0.08f * curtain)) : MathF.Exp(-Square(above / 0.025f));
            Vector3 colour = Mix(Rgb(70, 255, 160), Rgb(190, 80, 255), Smoothstep(0.02f, 0.32f, above));
            c += colour * (strength * rays * profile * 0.75f);
        }
        return c;
    }

    // A layer of clouds seen from below, drawn on a plane above the viewer so that it shrinks
    // toward the horizon with perspective.
    private static Vector3 Clouds(Vector3 d, Vector3 c, float coverage, float scale, float stretch, Vector3 lit, Vector3 shadow, int seed, Vector3 toLight)
    {
        if (d.Y <= 0.005f)
        {
            return c;
        }
        // Dividing by the height projects the direction onto a flat layer. The added 0.1 keeps the
        // result finite at the horizon: straight up maps to 0, while Y = 0.1 maps to about 5
        // before scaling.
        float w = d.Y + 0.1f;
        var p = new Vector2(d.X / w, d.Z / w) * scale;
        float density = CloudDensity(p, stretch, seed);
        // Higher coverage lowers the density at which cloud begins: 0.42 starts at 0.58 and is
        // full at 0.86, while 0.72 starts at 0.28.
        float cover = Smoothstep(1 - coverage, 1 - coverage + 0.28f, density);
        if (cover <= 0)
        {
            return c;
        }
        // Samples the density a short step toward the light. Thinner cloud there means this point
        // faces the light: equal densities give 0.6, and a drop of 0.1 gives 0.82.
        float toward = CloudDensity(p + new Vector2(toLight.X, toLight.Z) * 0.18f, stretch, seed);
        float light = Saturate(0.6f + (density - toward) * 2.2f);
        Vector3 cloud = Mix(shadow, lit, light);
        // Fades the layer out toward the horizon, where the projection squeezes the pattern too
        // tightly to look like cloud.
        cover *= Smoothstep(0.0f, 0.16f, d.Y);
        return Mix(c, cloud, cover * 0.95f);
    }

    // The tops of a sea of cloud far below, fading into the bottom colour.
    private static Vector3 CloudSea(Vector3 d, Vector3 c, Vector3 lit, Vector3 shadow, int seed)
    {
        // Mirrors the test in Clouds. Directions within 0.005 of the horizon are left alone by
        // both, and no direction gets both layers.
        if (d.Y >= -0.005f)
        {
            return c;
        }
        float w = -d.Y + 0.1f;
        var p = new Vector2(d.X / w, d.Z / w) * 0.7f;
        float density = CloudDensity(p, 1.3f, seed);
        Vector3 sea = Mix(shadow, lit, Smoothstep(0.25f, 0.8f, density));
        float near = Smoothstep(0.0f, 0.2f, -d.Y);
        // At most 55 percent of the sea is mixed in, so the colour beneath still shows through
        // even straight down.
        return Mix(c, sea, 0.55f * near);
    }

    /// <summary>
    /// Shifts the noise from about [-1, 1] to about [0, 1]. Dividing X by stretch slows the change
    /// along that axis, so 3.5 draws clouds out into streaks. The fixed third coordinate takes one
    /// flat slice of the 3D noise.
    /// </summary>
    private static float CloudDensity(Vector2 p, float stretch, int seed) =>
        Noise.Fbm(new Vector3(p.X / stretch, p.Y, 0.37f), seed, 6) * 0.5f + 0.5f;

    private static float Square(float x) => x * x;
}
