namespace Quenby.Platform.Physics;

/// <summary>Two colliders in a fixed order (lower id first), the key of a touch or an overlap.</summary>
internal readonly record struct ColliderPair
{
    public ColliderPair(Collider a, Collider b)
    {
        if (a.Id <= b.Id) { A = a; B = b; }
        else { A = b; B = a; }
    }

    public Collider A { get; }
    public Collider B { get; }
}
