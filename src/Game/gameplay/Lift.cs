using System.Numerics;
using Quenby.Platform.Physics;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>
/// A kinematic floor that waits at the bottom until the ball touches it, then after
/// <see cref="delay"/> seconds rises by <see cref="rise"/> at <see cref="speed"/>, waits
/// <see cref="stopTime"/> at the top and comes back down to wait for the next ride. It keeps its
/// bottom as a world position, so it may sit under any parent.
/// </summary>
public sealed class Lift : Component
{
    public enum Stage { Waiting, Starting, Rising, AtTop, Falling }

    public float rise = 4f;
    public float speed = 2f;
    public float delay = 0.3f;
    public float stopTime = 1.5f;
    private Rigidbody? _rigidbody;
    private Vector3 _bottom;
    private float _timer;

    public Stage State { get; private set; }

    protected override void OnFirstFrame()
    {
        _rigidbody = GetComponent<Rigidbody>();
        _bottom = _rigidbody?.Position ?? Transform.Position;
    }

    protected override void OnContactEnter(Contact contact) => Call(contact);

    // A ball still on the floor when it is back down rides again.
    protected override void OnContactStay(Contact contact) => Call(contact);

    private void Call(Contact contact)
    {
        if (State == Stage.Waiting && contact.OtherTag == CollisionName.player)
        {
            State = Stage.Starting;
            _timer = delay;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (_rigidbody is not { IsDestroyed: false } body) return;
        float step = Time.FixedDeltaTime;
        switch (State)
        {
            case Stage.Starting or Stage.AtTop:
                if ((_timer -= step) > 0f) return;
                State = State == Stage.Starting ? Stage.Rising : Stage.Falling;
                break;
            case Stage.Rising or Stage.Falling:
                var target = State == Stage.Rising ? _bottom + new Vector3(0f, rise, 0f) : _bottom;
                var now = body.Position;
                var p = MathF.Abs(target.Y - now.Y) <= speed * step ? target : now + new Vector3(0f, MathF.Sign(target.Y - now.Y) * speed * step, 0f);
                body.MovePosition(p);
                if (p != target) return;
                (State, _timer) = State == Stage.Rising ? (Stage.AtTop, stopTime) : (Stage.Waiting, 0f);
                break;
        }
    }
}
