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

    // By reference and id: the pair tables are looked up for every touch of every step.
    public bool Equals(ColliderPair other) => ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B);

    public override int GetHashCode() => A is null ? 0 : (A.Id * -1640531535) ^ B.Id;
}
