using System.Numerics;
using Quenby.Platform.Physics;
using Quenby.Platform.Rendering;
using Quenby.Platform.Scene;

namespace Quenby.Game.Tests.gameplay;

public sealed class ObstacleFadeTests : IDisposable
{
    private readonly GameWorld _world = new();
    private readonly ObstacleFade _fade;
    private readonly GameObject _ball;

    public ObstacleFadeTests()
    {
        _world.Host.FrameSeconds = 0.02f;
        _ball = new GameObject("Ball_Rg");
        _ball.Transform.Position = new Vector3(0f, 0.5f, 0f);
        _ball.AddComponent<SphereCollider>().Radius = 0.5f;
        _ball.AddComponent<Rigidbody>().UseGravity = false;
        var camera = new GameObject("Camera3D");
        camera.Transform.Position = new Vector3(0f, 3.5f, -7f);
        _fade = camera.AddComponent<ObstacleFade>();
        _fade.Target = _ball.Transform;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>A box with a renderer of its own and one on a child, as a crate or a hammer is built.</summary>
    private static (GameObject Root, MeshRenderer Own, MeshRenderer Child) Obstacle(string tag, Vector3 at, bool moving, bool trigger = false)
    {
        var root = new GameObject("Obstacle") { Tag = tag };
        root.Transform.Position = at;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 1f, 1f);
        box.IsTrigger = trigger;
        if (moving) root.AddComponent<Rigidbody>().IsKinematic = true;
        var own = root.AddComponent<MeshRenderer>();
        var part = new GameObject("Part");
        part.Transform.SetParent(root.Transform, worldPositionStays: false);
        return (root, own, part.AddComponent<MeshRenderer>());
    }

    public static TheoryData<string, bool, bool, bool> Obstacles => new()
    {
        // tag, carries a rigid body, is a trigger volume (a checkpoint's hoop), fades
        { CollisionName.obstacle, true, false, true },
        { CollisionName.obstacle, false, false, true },
        { "Untagged", false, false, true },
        { "Untagged", false, true, true },
        { CollisionName.path, false, false, false },
        { CollisionName.pipe, false, false, false },
    };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void WhatStandsBetweenTheCameraAndTheBallIsSeenThroughWhileInTheWay(string tag, bool moving, bool trigger, bool fades)
    {
        // Half way along the line of sight.
        var (root, own, child) = Obstacle(tag, new Vector3(0f, 2f, -3.5f), moving, trigger);

        _world.Host.RunFrames(30);

        float expected = fades ? ObstacleFade.SeeThrough : 1f;
        Assert.Equal(expected, own.Opacity, 3);
        Assert.Equal(expected, child.Opacity, 3);

        // Moved out of the way, it turns solid again.
        root.Transform.Position = new Vector3(4f, 2f, -3.5f);
        _world.Host.RunFrames(30);
        Assert.Equal(1f, own.Opacity);
        Assert.Equal(1f, child.Opacity);
    }

    [Fact]
    public void AnObstacleBesideTheLineOfSightOrBehindTheBallStaysSolid()
    {
        var (_, beside, _) = Obstacle(CollisionName.obstacle, new Vector3(2.5f, 2f, -3.5f), moving: false);
        var (_, behind, _) = Obstacle(CollisionName.obstacle, new Vector3(0f, 0.5f, 2f), moving: false);

        _world.Host.RunFrames(30);

        Assert.Equal(1f, beside.Opacity);
        Assert.Equal(1f, behind.Opacity);
    }

    [Fact]
    public void AnObstacleCoveringOnlyTheEdgeOfTheBallFadesTooAndFadesGradually()
    {
        // It hides the ball's right side only (from x 0.2): the line to the ball's middle misses it.
        var (root, own, _) = Obstacle(CollisionName.obstacle, new Vector3(0.7f, 0.5f, -1.5f), moving: false);

        // Seen within a fifth of a second, and then faded over a few frames, not at once.
        Assert.True(_world.Host.RunUntil(() => own.Opacity < 1f, 12), "never faded");
        Assert.True(own.Opacity > ObstacleFade.SeeThrough, $"opacity {own.Opacity} at once");
        _world.Host.RunFrames(20);
        Assert.Equal(ObstacleFade.SeeThrough, _fade.OpacityOf(root), 3);
    }
}
