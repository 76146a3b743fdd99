namespace Quenby.ContentGen.Procedural;

/// <summary>
/// A small seeded pseudo-random generator (SplitMix64). The generator owns its algorithm so that
/// the same seed gives the same content on every runtime, unlike <see cref="System.Random"/>,
/// whose sequence is not promised to stay the same between .NET versions.
/// </summary>
public sealed class Rng
{
    private ulong _state;

    public Rng(ulong seed)
    {
        _state = seed;
    }

    public ulong NextUInt64()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A double in [0, 1).</summary>
    public double NextDouble() => (NextUInt64() >> 11) * (1.0 / 9007199254740992.0);

    /// <summary>A double in [min, max).</summary>
    public double Range(double min, double max) => min + (max - min) * NextDouble();

    /// <summary>A sample of white noise in [-1, 1).</summary>
    public double NextSigned() => NextDouble() * 2.0 - 1.0;
}
