using System.Numerics;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>
/// A key: its ring spins until the ball enters it, then it adds a key (three at most, saved at
/// once), rides above the ball while it rises and vanishes. Three keys open the treasure box.
/// </summary>
public sealed class Key : Component
{
    public const int MaxKeys = 3;

    public bool isEat;
    public Transform? body;
    public Transform? circle;
    public Transform? target;
    public float speed = 300f;

    protected override void OnCreate()
    {
        body = Transform.Find("key");
        circle = body?.Find("circle");
    }

    protected override void OnFrame()
    {
        circle?.Rotate(new Vector3(0f, speed * Time.DeltaTime, 0f));
        if (isEat && target is not null && !target.GameObject.IsGone)
            Transform.Position = target.Position + new Vector3(0f, 1f, 0f);
    }

    protected override void OnTriggerEnter(GameObject other)
    {
        if (isEat || other.Tag != CollisionName.player) return;
        isEat = true;
        target = other.Transform;
        var services = PlayServices.Current;
        services.PlaySound(SoundName.eatKey, false);
        var save = GameLocalMgr.Instance;
        save.Key += 1;
        services.ShowTip(TipsEnum.getKey);
        if (save.Key > MaxKeys) save.Key = MaxKeys;
        save.SaveToLocal();
        if (circle is not null) circle.LocalEulerAngles = Vector3.Zero;
        PickupRise.Start(this, body);
    }
}
