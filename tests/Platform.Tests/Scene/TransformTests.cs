/*
 * Checks the conventions behind object placement: Euler angles to quaternions and back, world
 * poses under parents, child lookup by path and the refusal of parent loops. The two angle tests
 * work on EulerMath alone; the others create a HeadlessHost before their first GameObject and
 * build small hierarchies by hand. Positions and directions are compared by distance with a small
 * tolerance, because chained rotations leave rounding errors.
 */
using System.Numerics;
using Quenby.Platform.Hosts;
using Quenby.Platform.Scene;

namespace Quenby.Platform.Tests.Scene;

public sealed class TransformTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 90, 0)]
    [InlineData(0, 0, 45)]
    [InlineData(10, 200, 300)]
    [InlineData(350, 359, 1)]
    [InlineData(89, 45, 0)]
    [InlineData(271, 10, 20)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var back = EulerMath.ToEuler(EulerMath.FromEuler(x, y, z));
        // Another triple may describe the same rotation; compare rotations and the range.
        var q1 = EulerMath.FromEuler(x, y, z);
        var q2 = EulerMath.FromEuler(back);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(q1, q2)) > 0.9999f, $"{back}");
        foreach (var a in new[] { back.X, back.Y, back.Z }) Assert.InRange(a, 0f, 359.9999f);
        // With a pitch between 90 and 270 the same turn may read back as other angles: (120, 0, 0)
        // equals (60, 180, 180). The rows above all stay clear of that range, so each angle is
        // compared on its own.
        if (x < 90 || x > 270) { AssertAngle(x, back.X); AssertAngle(y, back.Y); AssertAngle(z, back.Z); }
    }

    private static void AssertAngle(float expected, float actual)
    {
        float d = MathF.Abs(EulerMath.Wrap(expected) - actual);
        // Angles on either side of 0 count as close: 0 expected and 359.98 read differ by 359.98,
        // which passes.
        Assert.True(d < 0.05f || d > 359.95f, $"expected {expected}, got {actual}");
    }

    [Theory]
    // euler, local axis, expected world direction: positive Y turns forward to the right, positive X tilts it down
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]
    // Z is applied before X and Y: roll the right axis up, then yaw it round.
    [InlineData(0, 90, 90, 1, 0, 0, 0, 1, 0)]
    [InlineData(90, 90, 0, 0, 1, 0, 1, 0, 0)]
    public void RotationConvention(float ex, float ey, float ez, float lx, float ly, float lz, float wx, float wy, float wz)
    {
        // The last two rows settle the order. For (90, 90, 0) the up axis is pitched to forward,
        // then yawed to the right; yaw first would leave it pointing forward.
        var v = Vector3.Transform(new Vector3(lx, ly, lz), EulerMath.FromEuler(ex, ey, ez));
        Assert.True(Vector3.Distance(v, new Vector3(wx, wy, wz)) < 1e-4f, $"{v}");
    }

    [Fact]
    public void WorldPoseFollowsParentsAndSurvivesReparenting()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(0, 0, 1);
        // The local offset of 1 forward is doubled by the parent's scale, turned to +X by its yaw
        // and added to its position: 10 + 2 = 12.
        Assert.True(Vector3.Distance(new Vector3(12, 0, 0), child.Position) < 1e-4f, $"{child.Position}");
        Assert.True(Vector3.Distance(Vector3.UnitX, child.Forward) < 1e-4f);

        var before = child.Position;
        child.SetParent(null);
        Assert.True(Vector3.Distance(before, child.Position) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(2, 2, 2), child.LocalScale) < 1e-4f);

        // The target is straight above, which leaves the roll open, so forward alone is checked.
        // The next LookAt must then bring Up back to +Y.
        child.LookAt(new Vector3(12, 5, 0));
        Assert.True(Vector3.Distance(Vector3.UnitY, child.Forward) < 1e-4f, $"{child.Forward}");
        child.LookAt(new Vector3(12, 0, -5));
        Assert.True(Vector3.Distance(-Vector3.UnitZ, child.Forward) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitY, child.Up) < 1e-4f);
    }

    /// <summary>
    /// Each change is given the grandparent, the parent and an unrelated root. The move under
    /// another root keeps the local pose so that the child really moves, from (1, 0, 1) to (-4, 0,
    /// 3).
    /// </summary>
    public static TheoryData<string, Action<Transform, Transform, Transform>> AncestorChanges => new()
    {
        { "grandparent moved", (g, _, _) => g.Position += new Vector3(0, 3, 0) },
        { "grandparent turned", (g, _, _) => g.Rotate(new Vector3(0, 90, 0)) },
        { "grandparent scaled", (g, _, _) => g.LocalScale = new Vector3(2, 1, 1) },
        { "parent moved under another root", (_, p, other) => p.SetParent(other, worldPositionStays: false) },
        { "parent taken off its parent", (_, p, _) => p.SetParent(null, worldPositionStays: false) },
    };

    /// <summary>The world pose read from a grandchild is never one left over from before an ancestor changed.</summary>
    [Theory]
    [MemberData(nameof(AncestorChanges))]
    public void AGrandchildSeesEveryChangeAboveIt(string change, Action<Transform, Transform, Transform> apply)
    {
        using var host = new HeadlessHost();
        var grand = new GameObject("g").Transform;
        var parent = new GameObject("p").Transform;
        var child = new GameObject("c").Transform;
        var other = new GameObject("o").Transform;
        other.Position = new Vector3(-5, 0, 2);
        parent.SetParent(grand, worldPositionStays: false);
        child.SetParent(parent, worldPositionStays: false);
        parent.LocalPosition = new Vector3(1, 0, 0);
        child.LocalPosition = new Vector3(0, 0, 1);
        _ = (child.Position, child.Rotation, child.LossyScale); // read once so a stale copy could linger

        apply(grand, parent, other);

        // The matrix is the reference for the other properties. Its Z axis is normalized because
        // the ancestors' scale is part of it.
        var matrix = child.LocalToWorldMatrix;
        Assert.True(Vector3.Distance(matrix.Translation, child.Position) < 1e-4f, $"{change}: {child.Position} vs {matrix.Translation}");
        Assert.True(Vector3.Distance(Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, matrix)), child.Forward) < 1e-4f, change);
    }

    /// <summary>
    /// A path is followed one level of children at a time, so "C" alone is not found from the root.
    /// Empty parts are skipped, which makes "A//B" the same as "A/B", and the empty path is the
    /// root itself.
    /// </summary>
    [Theory]
    [InlineData("A", "A")]
    [InlineData("A/B", "B")]
    [InlineData("A/B/C", "C")]
    [InlineData("A//B", "B")]
    [InlineData("A/X", null)]
    [InlineData("C", null)]
    [InlineData("", "root")]
    public void ChildLookupByPath(string path, string? expected)
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        var a = new GameObject("A");
        var b = new GameObject("B");
        var c = new GameObject("C");
        a.Transform.SetParent(root.Transform);
        b.Transform.SetParent(a.Transform);
        c.Transform.SetParent(b.Transform);
        new GameObject("B").Transform.SetParent(root.Transform, false); // a "B" beside "A" must not be found by "A/B"
        var found = root.Find(path);
        Assert.Equal(expected, found?.Name);
        // Both objects called B would pass the name check, so this compares the object itself.
        if (path == "A/B") Assert.Same(b, found);
    }

    [Fact]
    public void ParentingUnderADescendantIsRefused()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a");
        var b = new GameObject("b");
        b.Transform.SetParent(a.Transform);
        // Accepting this would make the two ancestors of each other, and a walk up the parents
        // would not end.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }
}
