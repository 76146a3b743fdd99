using System.Numerics;
using Quenby.Platform.Physics;
using Quenby.Platform.Rendering;
using Quenby.Platform.Scene;

namespace Quenby.Platform.Tests.Physics;

/// <summary>A solid pipe or ramp collides as its convex pieces exactly where its triangles would have it.</summary>
public sealed class ConvexPiecesTests
{
    private static MeshCollider Piece(string shape, MeshParameters parameters, bool convex, Vector3 at)
    {
        var mesh = MeshBuilder.Build(shape, parameters);
        var go = new GameObject(shape);
        go.Transform.Position = at;
        go.Transform.LocalEulerAngles = new Vector3(0f, 30f, 0f);
        var collider = go.AddComponent<MeshCollider>();
        collider.SetMesh(mesh.Vertices, mesh.Indices);
        if (convex) collider.ConvexPieces = MeshBuilder.ConvexPieces(shape, parameters) ?? throw new InvalidOperationException($"{shape} has no pieces");
        return collider;
    }

    public static TheoryData<string, float> Rays()
    {
        var rows = new TheoryData<string, float>();
        foreach (var shape in new[] { "HalfPipe", "Tube", "Ramp" })
            foreach (float angle in new[] { -70f, -33f, 4f, 12f, 57f, 160f })
                rows.Add(shape, angle);
        return rows;
    }

    // Rays from inside the pipe and from outside it, across its wall, meet the same surfaces at
    // the same distances whether the collider is its triangles or its pieces. (The angles keep
    // clear of the seams between segments, where a ray may slip between two triangles.)
    [Theory]
    [MemberData(nameof(Rays))]
    public void RaysMeetThePiecesWhereTheyMeetTheTriangles(string shape, float degrees)
    {
        var parameters = new MeshParameters { Radius = 2f, Length = 6f, Thickness = 0.3f, Segments = 20, Width = 3f, Height = 1.5f };
        var at = new Vector3(1f, 2f, 3f);
        var turn = Quaternion.CreateFromYawPitchRoll(30f * MathF.PI / 180f, 0f, 0f);
        float a = degrees * MathF.PI / 180f;
        var across = Vector3.Transform(new Vector3(MathF.Sin(a), -MathF.Cos(a), 0.37f), turn);
        var origins = new[] { at + Vector3.Transform(new Vector3(0f, 0.1f, -0.5f), turn), at + across * 6f + new Vector3(0f, 0.2f, 0f) };
        var directions = new[] { across, -across };
        var hits = new List<string>();
        foreach (bool convex in new[] { false, true })
        {
            using var scene = new PhysicsScene();
            scene.World.Gravity = Vector3.Zero;
            Piece(shape, parameters, convex, at);
            for (int i = 0; i < origins.Length; i++)
            {
                bool hit = scene.World.Raycast(origins[i], directions[i], out var h, 20f);
                hits.Add(hit ? $"{h.Distance:0.000}" : "miss");
            }
        }
        int half = hits.Count / 2;
        Assert.Equal(hits.Take(half), hits.Skip(half));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    public void ABallDroppedIntoAHalfPipeSettlesOnItsCurvedFloor(float thickness)
    {
        using var scene = new PhysicsScene();
        var parameters = new MeshParameters { Radius = 2f, Length = 10f, Thickness = thickness, Segments = 24 };
        var mesh = MeshBuilder.Build("HalfPipe", parameters);
        var collider = new GameObject("Pipe").AddComponent<MeshCollider>();
        collider.SetMesh(mesh.Vertices, mesh.Indices);
        collider.ConvexPieces = MeshBuilder.ConvexPieces("HalfPipe", parameters);
        Assert.Equal(thickness > 0f, collider.ConvexPieces is not null);
        // Off the middle: it rolls down the wall and comes to rest at the bottom.
        var ball = scene.Ball(new Vector3(1f, 0f, 0f));
        ball.AngularDrag = 2f;

        scene.Run(6f);

        var p = ball.Transform.Position;
        Assert.InRange(p.Y, -1.6f, -1.4f);
        Assert.InRange(p.X, -0.3f, 0.3f);
    }

    // The library's tree keeps no pairs of bodies of which neither is dynamic; one made dynamic
    // must still meet the floor it stands on.
    [Theory]
    [InlineData(MotionType.Static)]
    [InlineData(MotionType.Kinematic)]
    public void ABodyTurnedDynamicStandsOnTheStaticFloorUnderIt(MotionType first)
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var box = scene.Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        var body = box.GameObject.AddComponent<Rigidbody>();
        body.MotionType = first;
        scene.Run(0.5f);

        body.MotionType = MotionType.Dynamic;
        scene.Run(2f);

        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
    }
}
