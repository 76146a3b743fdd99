using System.Numerics;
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
        if (body is null)
        {
            GameObject.Destroy(obj);
            return;
        }
        body.LocalMoveTo(new Vector3(0f, 1.5f, 0f), Seconds).OnComplete(() => GameObject.Destroy(obj));
    }
}
