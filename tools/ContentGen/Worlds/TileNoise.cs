using System.Numerics;
using Quenby.ContentGen.Procedural;

namespace Quenby.ContentGen.Worlds;

/// <summary>
/// Noise that repeats: gradient noise and cells on a lattice that wraps every <c>period</c>
/// cells, so a texture made of them tiles without a seam. Coordinates are in lattice cells.
/// </summary>
public static class TileNoise
{
    /// <summary>Periodic gradient noise at (x, y), roughly in [-1, 1].</summary>
    public static float Gradient(float x, float y, int period, int seed) => Gradient(x, y, period, period, seed);

    /// <summary>Periodic gradient noise repeating every <paramref name="periodX"/> cells across and <paramref name="periodY"/> down.</summary>
    public static float Gradient(float x, float y, int periodX, int periodY, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float u = Fade(fx), v = Fade(fy);
        float n00 = Dot(x0, y0, fx, fy, periodX, periodY, seed);
        float n10 = Dot(x0 + 1, y0, fx - 1, fy, periodX, periodY, seed);
        float n01 = Dot(x0, y0 + 1, fx, fy - 1, periodX, periodY, seed);
        float n11 = Dot(x0 + 1, y0 + 1, fx - 1, fy - 1, periodX, periodY, seed);
        return 1.4f * Lerp(Lerp(n00, n10, u), Lerp(n01, n11, u), v);
    }

    /// <summary>Sum of octaves, each twice as fine and half as strong; the period doubles with them so it still tiles.</summary>
    public static float Fbm(float x, float y, int period, int seed, int octaves)
    {
        float sum = 0, amplitude = 1, norm = 0;
        for (int i = 0; i < octaves; i++)
        {
            sum += amplitude * Gradient(x, y, period, seed + i * 131);
            norm += amplitude;
            amplitude *= 0.5f;
            x *= 2;
            y *= 2;
            period *= 2;
        }
        return sum / norm;
    }

    /// <summary>
    /// Cells around points scattered one per lattice cell: the distance to the nearest point, to
    /// the second nearest, and the nearest point's cell (which identifies the cell it belongs to).
    /// </summary>
    public static (float Nearest, float Second, int CellX, int CellY) Cells(float x, float y, int period, int seed)
    {
        int cx = (int)MathF.Floor(x), cy = (int)MathF.Floor(y);
        float best = float.MaxValue, second = float.MaxValue;
        int bx = 0, by = 0;
        for (int j = -1; j <= 1; j++)
        {
            for (int i = -1; i <= 1; i++)
            {
                int gx = cx + i, gy = cy + j;
                int wx = Wrap(gx, period), wy = Wrap(gy, period);
                var point = new Vector2(gx + Noise.Hash01(wx, wy, 0, seed), gy + Noise.Hash01(wx, wy, 1, seed));
                float d = Vector2.Distance(point, new Vector2(x, y));
                if (d < best)
                {
                    second = best;
                    best = d;
                    bx = wx;
                    by = wy;
                }
                else if (d < second)
                {
                    second = d;
                }
            }
        }
        return (best, second, bx, by);
    }

    /// <summary>A value in [0, 1) for a whole cell of the lattice.</summary>
    public static float CellValue(int x, int y, int period, int seed, int channel = 0) => Noise.Hash01(Wrap(x, period), Wrap(y, period), channel, seed);

    private static float Dot(int ix, int iy, float dx, float dy, int periodX, int periodY, int seed)
    {
        uint h = Noise.Hash(Wrap(ix, periodX), Wrap(iy, periodY), 7, seed);
        float angle = (h >> 8) * (MathF.Tau / 16777216f);
        return MathF.Cos(angle) * dx + MathF.Sin(angle) * dy;
    }

    private static int Wrap(int v, int period) => ((v % period) + period) % period;

    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
