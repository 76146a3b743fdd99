using System.Numerics;

namespace Quenby.ContentGen.Procedural;

/// <summary>
/// Seeded 3D gradient noise and its fractal sums. Patterns are evaluated on directions, so a
/// texture wrapped on a sphere or a sky has no seam at the date line and no pinch at the poles.
/// </summary>
public static class Noise
{
    /// <summary>Gradient noise at <paramref name="p"/>, roughly in [-1, 1].</summary>
    public static float Gradient(Vector3 p, int seed)
    {
        int x0 = (int)MathF.Floor(p.X), y0 = (int)MathF.Floor(p.Y), z0 = (int)MathF.Floor(p.Z);
        float fx = p.X - x0, fy = p.Y - y0, fz = p.Z - z0;
        float u = Fade(fx), v = Fade(fy), w = Fade(fz);

        float n000 = Grad(Hash(x0, y0, z0, seed), fx, fy, fz);
        float n100 = Grad(Hash(x0 + 1, y0, z0, seed), fx - 1, fy, fz);
        float n010 = Grad(Hash(x0, y0 + 1, z0, seed), fx, fy - 1, fz);
        float n110 = Grad(Hash(x0 + 1, y0 + 1, z0, seed), fx - 1, fy - 1, fz);
        float n001 = Grad(Hash(x0, y0, z0 + 1, seed), fx, fy, fz - 1);
        float n101 = Grad(Hash(x0 + 1, y0, z0 + 1, seed), fx - 1, fy, fz - 1);
        float n011 = Grad(Hash(x0, y0 + 1, z0 + 1, seed), fx, fy - 1, fz - 1);
        float n111 = Grad(Hash(x0 + 1, y0 + 1, z0 + 1, seed), fx - 1, fy - 1, fz - 1);

        float x00 = Lerp(n000, n100, u), x10 = Lerp(n010, n110, u);
        float x01 = Lerp(n001, n101, u), x11 = Lerp(n011, n111, u);
        return Lerp(Lerp(x00, x10, v), Lerp(x01, x11, v), w);
    }

    /// <summary>Fractal sum of <paramref name="octaves"/> octaves, normalised to about [-1, 1].</summary>
    public static float Fbm(Vector3 p, int seed, int octaves, float lacunarity = 2.0f, float gain = 0.5f)
    {
        float sum = 0, amplitude = 1, norm = 0;
        for (int i = 0; i < octaves; i++)
        {
            sum += amplitude * Gradient(p, seed + i * 1013);
            norm += amplitude;
            amplitude *= gain;
            p = p * lacunarity + new Vector3(17.3f, -9.1f, 5.7f);
        }
        return sum / norm * 1.6f;
    }

    /// <summary>A well-mixed 32-bit hash of integer coordinates.</summary>
    public static uint Hash(int x, int y, int z, int seed)
    {
        uint h = (uint)seed * 0x27D4EB2Du;
        h ^= (uint)x * 0x8DA6B343u;
        h = (h << 13) | (h >> 19);
        h ^= (uint)y * 0xD8163841u;
        h = (h << 11) | (h >> 21);
        h ^= (uint)z * 0xCB1AB31Fu;
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return h;
    }

    /// <summary>The hash mapped to [0, 1).</summary>
    public static float Hash01(int x, int y, int z, int seed) => (Hash(x, y, z, seed) >> 8) * (1.0f / 16777216.0f);

    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float Grad(uint hash, float x, float y, float z)
    {
        // The twelve edge directions of a cube, four of them repeated, as in improved Perlin noise.
        switch (hash & 15)
        {
            case 0: return x + y;
            case 1: return -x + y;
            case 2: return x - y;
            case 3: return -x - y;
            case 4: return x + z;
            case 5: return -x + z;
            case 6: return x - z;
            case 7: return -x - z;
            case 8: return y + z;
            case 9: return -y + z;
            case 10: return y - z;
            case 11: return -y - z;
            case 12: return x + y;
            case 13: return -x + y;
            case 14: return -y + z;
            default: return -y - z;
        }
    }
}
