using System.Numerics;

namespace Quenby.ContentGen.Procedural;

/// <summary>
/// A cellular (Voronoi) partition of the sphere around seeded random sites. Used for gem facets,
/// lava crust plates and ice cracks.
/// </summary>
public sealed class SphereCells
{
    private readonly Vector3[] _sites;

    public SphereCells(int count, ulong seed)
    {
        var rng = new Rng(seed);
        _sites = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            _sites[i] = RandomDirection(rng);
        }
        Relax();
    }

    public int Count => _sites.Length;

    public Vector3 Site(int index) => _sites[index];

    /// <summary>
    /// The nearest site to <paramref name="d"/> and the angular gap (radians) between the
    /// nearest and the second nearest site, which is about twice the distance to the cell edge.
    /// </summary>
    public (int Index, float EdgeGap) Nearest(Vector3 d)
    {
        float best = -2, second = -2;
        int bestIndex = 0;
        for (int i = 0; i < _sites.Length; i++)
        {
            float dot = Vector3.Dot(d, _sites[i]);
            if (dot > best)
            {
                second = best;
                best = dot;
                bestIndex = i;
            }
            else if (dot > second)
            {
                second = dot;
            }
        }
        float gap = MathF.Acos(Math.Clamp(second, -1f, 1f)) - MathF.Acos(Math.Clamp(best, -1f, 1f));
        return (bestIndex, gap);
    }

    public static Vector3 RandomDirection(Rng rng)
    {
        double z = rng.Range(-1, 1);
        double a = rng.Range(0, 2 * Math.PI);
        double r = Math.Sqrt(1 - z * z);
        return new Vector3((float)(r * Math.Cos(a)), (float)z, (float)(r * Math.Sin(a)));
    }

    // A few rounds of mutual repulsion even out the cell sizes, so no facet is a sliver.
    private void Relax()
    {
        var push = new Vector3[_sites.Length];
        for (int round = 0; round < 24; round++)
        {
            Array.Clear(push);
            for (int i = 0; i < _sites.Length; i++)
            {
                for (int j = i + 1; j < _sites.Length; j++)
                {
                    Vector3 delta = _sites[i] - _sites[j];
                    float d2 = delta.LengthSquared() + 1e-4f;
                    Vector3 f = delta / (d2 * MathF.Sqrt(d2));
                    push[i] += f;
                    push[j] -= f;
                }
            }
            float spacing = MathF.Sqrt(4 * MathF.PI / _sites.Length);
            for (int i = 0; i < _sites.Length; i++)
            {
                // Only the tangential part moves a site; the step is bounded so crowded sites
                // spread out without jumping past their neighbours.
                Vector3 tangent = push[i] - Vector3.Dot(push[i], _sites[i]) * _sites[i];
                float length = tangent.Length();
                if (length > 1e-6f)
                {
                    float step = 0.08f * spacing * length / (length + 1 / (spacing * spacing));
                    _sites[i] = Vector3.Normalize(_sites[i] + tangent / length * step);
                }
            }
        }
    }
}
