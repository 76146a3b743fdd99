using System.Numerics;
using Quenby.Platform.Physics;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>
/// A floor tile on a kinematic body that the ball may cross once: touched by the ball, it shakes
/// for <see cref="delay"/> seconds, then drops as if let go, and <see cref="returnTime"/> seconds
/// after it began to drop it is back in its place, still, for the next try (so a ball put back at
/// a reset point finds the road whole).
/// </summary>
public sealed class FallingTile : Component
{
    public enum Stage { Waiting, Shaking, Falling }

    public float delay = 0.5f;
    public float returnTime = 4f;
    /// <summary>How far the look shakes to either side while the tile is about to drop.</summary>
    public float shake = 0.06f;
    private Rigidbody? _rigidbody;
    private Transform? _look;
    private Vector3 _home;
    private Quaternion _homeRotation;
    private Vector3 _lookHome;
    private float _timer;
    private float _fallSpeed;
    private bool _lookMoved;

    public Stage State { get; private set; }

    protected override void OnFirstFrame()
    {
        _rigidbody = GetComponent<Rigidbody>();
        _home = _rigidbody?.Position ?? Transform.Position;
        _homeRotation = _rigidbody?.Rotation ?? Transform.Rotation;
        _look = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        _lookHome = _look?.LocalPosition ?? Vector3.Zero;
    }

    protected override void OnContactEnter(Contact contact)
    {
        if (State == Stage.Waiting && contact.OtherTag == CollisionName.player)
        {
            State = Stage.Shaking;
            _timer = delay;
        }
    }

    protected override void OnFrame()
    {
        if (_look is null) return;
        // Shaking is a look only: the floor the ball rolls on stays where it is until it drops.
        if (State == Stage.Shaking)
        {
            _look.LocalPosition = _lookHome + new Vector3(MathF.Sin(_timer * 90f) * shake, 0f, MathF.Cos(_timer * 70f) * shake);
            _lookMoved = true;
        }
        else if (_lookMoved)
        {
            // Put back once: a tile at rest in its place costs a frame nothing.
            _look.LocalPosition = _lookHome;
            _lookMoved = false;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (_rigidbody is not { IsDestroyed: false } body) return;
        float step = Time.FixedDeltaTime;
        switch (State)
        {
            case Stage.Shaking when (_timer -= step) <= 0f:
                State = Stage.Falling;
                _timer = returnTime;
                _fallSpeed = 0f;
                break;
            case Stage.Falling when (_timer -= step) <= 0f:
                State = Stage.Waiting;
                body.Teleport(_home, _homeRotation);
                break;
            case Stage.Falling:
                _fallSpeed += 9.81f * step;
                body.MovePosition(body.Position - new Vector3(0f, _fallSpeed * step, 0f));
                break;
        }
    }
}
