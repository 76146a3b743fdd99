using System.Numerics;
using Quenby.Platform.Physics;
using Quenby.Platform.Scene;

namespace Quenby.Platform.Tests.Physics;

public sealed class PlacementBeforeStepTests
{
    /// <summary>
    /// A body made in one place and moved before the world first steps (a ball put on a level's
    /// start by a template's owner) collides where its object is, not at the offset of the move.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABallMovedBeforeTheFirstStepRestsOnTheFloor(bool throughKinematic)
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var go = new GameObject("Ball");
        var collider = go.AddComponent<SphereCollider>();
        collider.Radius = 0.5f;
        var body = go.AddComponent<Rigidbody>();
        if (throughKinematic) body.IsKinematic = true;
        go.Transform.Position = new Vector3(1f, 0.5f, 2f);
        if (throughKinematic) body.IsKinematic = false;

        scene.Run(1f);

        Assert.Equal(0.5f, go.Transform.Position.Y, 1);
        Assert.Equal(2f, go.Transform.Position.Z, 1);
    }
}
