using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>
/// The single instance: made on the first read of <see cref="Instance"/> (an active one in the
/// scene, else a new object "TweenMgr"); a second component removes its own object. It does not
/// survive a scene load.
/// </summary>
public sealed partial class TweenMgr : Component
{
    private static TweenMgr? instance;

    public static TweenMgr Instance
    {
        get
        {
            if (instance is { IsDestroyed: false }) return instance;
            instance = Engine.Current.Scene.FindComponent<TweenMgr>();
            // Adding runs the creation step, which stores the new component.
            instance ??= new GameObject(nameof(TweenMgr)).AddComponent<TweenMgr>();
            return instance;
        }
    }

    protected override void OnCreate()
    {
        if (instance is { IsDestroyed: false } && !ReferenceEquals(instance, this))
        {
            GameObject.Destroy(GameObject);
            return;
        }
        instance = this;
    }
}
