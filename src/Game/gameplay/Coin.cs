using System.Numerics;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;
using Quenby.Platform.Tweening;

namespace Quenby.Game;

/// <summary>
/// A coin: spins until the ball enters it, then pays 10 coins, rides above the ball while it
/// rises and vanishes after half a second. The coins are written with the next save of the record.
/// </summary>
public sealed class Coin : Component
{
    public Transform? body;
    public Transform? target;
    public bool isEat;
    public float speed = 300f;

    protected override void OnCreate() => body = Transform.Find("Coin");

    protected override void OnFrame()
    {
        body?.Rotate(new Vector3(0f, speed * Time.DeltaTime, 0f));
        if (isEat && target is not null && !target.GameObject.IsGone)
            Transform.Position = target.Position + new Vector3(0f, 1f, 0f);
    }

    protected override void OnTriggerEnter(GameObject other)
    {
        if (isEat || other.Tag != CollisionName.player) return;
        isEat = true;
        target = other.Transform;
        var services = PlayServices.Current;
        services.PlaySound(SoundName.eatCoin, false);
        services.ShowTip(TipsEnum.getCoin);
        EventMgr.Instance.Emit(EventName.playGetCoinParticle, Transform.Position + new Vector3(0f, 1f, 0f));
        GameLocalMgr.Instance.Coin += 10;
        PickupRise.Start(this, body);
    }
}
