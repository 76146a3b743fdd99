using System.Numerics;
using Quenby.Platform.Physics;
using Quenby.Platform.Scene;
using Quenby.Platform.Tweening;

namespace Quenby.Game;

/// <summary>The exit of a pickup that was taken: its body rises 1.5 over half a second, then the whole pickup goes.</summary>
internal static class PickupRise
{
    public const float Seconds = 0.5f;

    public static void Start(Component pickup, Transform? body)
    {
        var obj = pickup.GameObject;
        // A taken pickup has nothing more to touch; out of the physics world, following the ball
        // costs the world nothing in the frames before it goes.
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider trigger) trigger.Enabled = false;
        if (body is null)
        {
            GameObject.Destroy(obj);
            return;
        }
        body.LocalMoveTo(new Vector3(0f, 1.5f, 0f), Seconds).OnComplete(() => GameObject.Destroy(obj));
    }
}
