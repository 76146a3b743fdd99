/*
 * Checks the conversion from the engine's left-handed space to raylib's right-handed one, for
 * matrices, rotations and triangle winding. The first two tests go round both ways, transforming
 * and then mirroring against mirroring and then applying the converted transform, and the results
 * must agree. The last one mirrors a cube and checks that its faces still point outwards.
 */
using System.Numerics;
using Quenby.Platform.Hosts;
using Quenby.Platform.Rendering;
using Quenby.Platform.Scene;

namespace Quenby.Platform.Tests.Rendering;

public sealed class RaylibSpaceTests
{
    /// <summary>
    /// The later rows scale unevenly and turn both parent and child, so a wrong order of scale,
    /// rotation and parent would show.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Placements => new()
    {
        // parent position, parent euler, child euler, child scale
        { Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.One },
        { new Vector3(1, 2, 3), new Vector3(0, 90, 0), new Vector3(30, 0, 0), new Vector3(2, 1, 1) },
        { new Vector3(-4, 0, 7), new Vector3(10, 20, 30), new Vector3(45, 135, 270), new Vector3(0.5f, 3, 1.5f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void WorldMatrixPlacesMirroredVerticesWhereOursGo(Vector3 parentPosition, Vector3 parentEuler, Vector3 childEuler, Vector3 childScale)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        parent.Transform.Position = parentPosition;
        parent.Transform.LocalEulerAngles = parentEuler;
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(1, -2, 0.5f);
        child.Transform.LocalEulerAngles = childEuler;
        child.Transform.LocalScale = childScale;

        var theirs = RaylibSpace.WorldMatrix(child.Transform.LocalToWorldMatrix);
        // The origin shows the translation alone, the unit vectors each axis in turn, and the last
        // point a mix with a negative part.
        foreach (var v in new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(0.3f, -0.7f, 2f) })
        {
            var expected = RaylibSpace.Point(child.Transform.TransformPoint(v));
            var actual = RaylibSpace.ApplyRaylibMatrix(theirs, RaylibSpace.Point(v));
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{v}: expected {expected}, got {actual}");
        }
    }

    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(10, 200, 45)]
    public void RotationTurnsMirroredVectorsAsOursTurn(float x, float y, float z)
    {
        var q = EulerMath.FromEuler(x, y, z);
        var v = new Vector3(0.2f, 0.5f, 1f);
        // Turned in our space and then mirrored, against mirrored first and turned by the
        // converted rotation.
        var expected = RaylibSpace.Direction(Vector3.Transform(v, q));
        var actual = Vector3.Transform(RaylibSpace.Direction(v), RaylibSpace.Rotation(q));
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void MirroredTrianglesStayFrontFacingOutwards()
    {
        // Our front faces run clockwise (left-handed); raylib's run counter-clockwise (right-handed).
        var cube = MeshBuilder.Cube(Vector3.One);
        var theirs = new int[cube.Indices.Length];
        // The converted indices go into an array the caller supplies, here of the same length as
        // the source.
        RaylibSpace.Indices(cube.Indices, theirs);
        for (int i = 0; i < theirs.Length; i += 3)
        {
            var a = RaylibSpace.Point(cube.Vertices[theirs[i]]);
            var b = RaylibSpace.Point(cube.Vertices[theirs[i + 1]]);
            var c = RaylibSpace.Point(cube.Vertices[theirs[i + 2]]);
            var rightHandedNormal = Vector3.Cross(b - a, c - a);
            // The cube is centred on the origin, so the middle of a face, taken as a vector,
            // points outwards.
            var centre = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(rightHandedNormal, centre) > 0, $"triangle {i / 3} faces inwards after conversion");
            // The normal is looked up through the unconverted indices, so triangle i / 3 must
            // still be the same triangle after conversion.
            Assert.True(Vector3.Dot(rightHandedNormal, RaylibSpace.Direction(cube.Normals[cube.Indices[i]])) > 0);
        }
    }
}
