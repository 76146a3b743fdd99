using System.Numerics;

namespace Quenby.Platform.Scene;

/// <summary>
/// One touch between two colliders, as delivered to contact hooks: the other object, its tag,
/// where and along which normal they touch (world space, pointing from the other object towards
/// this one), and how fast they met.
/// </summary>
public readonly struct Contact
{
    public Contact(GameObject other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Other = other;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    public GameObject Other { get; }
    public string OtherTag => Other.Tag;
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public Vector3 RelativeVelocity { get; }
}
