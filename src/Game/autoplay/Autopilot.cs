using System.Numerics;
using Quenby.Platform.Input;
using Quenby.Platform.Logging;
using Quenby.Platform.Physics;
using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>
/// Plays a level as a player would: it holds the pointer down and drags it a little every frame,
/// and nothing else reaches the ball. It follows the level's route (the "Route" node, whose
/// children carry a <see cref="RoutePoint"/>), chasing a point a few units ahead on the line
/// between waypoints at the speed the route asks for, and turns the difference between that
/// velocity and the ball's into a drag in the camera rig's frame.
/// </summary>
/// <remarks>
/// Main thread only. Call <see cref="Feed"/> once before every frame, after the host has fed its
/// own input (the window's mouse): the drag it writes is what the frame reads.
/// </remarks>
public sealed class Autopilot
{
    /// <summary>Distance ahead on the route that the ball chases.</summary>
    public const float LookAhead = 3f;

    // Pointer pixels per frame of 1/60 s per unit of velocity error; the drag is the player's only
    // lever. A frame twice as long drags twice as far, as a hand moving at the same pace does.
    private const float GroundGain = 10f;
    private const float MaxPixels = 90f;
    private const float AirPixels = 25f;
    private const float AirDeadband = 1.2f;
    private const string MainMenu = "UI_Main";

    private readonly InputState _input;
    private readonly Vector2 _centre;
    private readonly float _gripRadius;
    private readonly List<(Transform Point, float Speed)> _route = new();
    private GameRootCtrl? _root;
    private GameObject? _level;
    private GameObject? _startedLevel;
    private Vector2 _pointer;
    private Grip _grip;
    private int _index;
    private Vector3 _lastBall;

    /// <param name="input">The input the frames read.</param>
    /// <param name="screen">Size of the view in pixels; the drag stays near its middle.</param>
    public Autopilot(InputState input, Vector2 screen)
    {
        _input = input ?? throw new ArgumentNullException(nameof(input));
        _centre = screen / 2f;
        _gripRadius = MathF.Max(80f, MathF.Min(screen.X, screen.Y) * 0.45f);
        _pointer = _centre;
    }

    /// <summary>
    /// Where no main menu is shown to press on, starts play on a freshly loaded level the way the
    /// menu and the in-game screen do (reset points placed, then control given).
    /// </summary>
    public bool StartsPlay { get; set; }

    /// <summary>Index of the waypoint the ball is heading for.</summary>
    public int WaypointIndex => _index;

    /// <summary>Number of waypoints of the level's route.</summary>
    public int WaypointCount => _route.Count;

    /// <summary>Writes this frame's pointer: held and moved while playing, released otherwise.</summary>
    public void Feed()
    {
        var root = FindRoot();
        var level = root?.CurrentLevel;
        if (root is null || level is null || level.IsGone)
        {
            Release();
            return;
        }
        if (!ReferenceEquals(level, _level)) ReadRoute(level);

        var common = Common.Instance;
        if (!common.isGame)
        {
            if (MenuShown())
            {
                // A press on the level in the main menu starts play, as it does for a player.
                Tap();
                return;
            }
            if (StartsPlay && !ReferenceEquals(_startedLevel, level) && root.PlayerBall is not null)
            {
                _startedLevel = level;
                EventMgr.Instance.Emit(EventName.addLevelReset, null);
                common.isGame = true;
            }
            Release();
            return;
        }

        var ball = root.PlayerBall;
        var body = ball?.GameObject.GetComponent<Rigidbody>();
        var rig = root.CameraRoot;
        var controller = ball?.GameObject.GetComponent<BallController>();
        if (ball is null || body is null || rig is null || controller is null || _route.Count == 0)
        {
            Release();
            return;
        }
        Steer(ball.Position, body.Velocity, rig, controller.isGround && controller.GroundTime < 0.5f);
    }

    private static bool MenuShown() =>
        Platform.Runtime.Engine.Current.Scene.FindComponent<UIMgr>() is { } screens && screens.IsAvtiveUIctrl(MainMenu);

    /// <summary>Presses the pointer on the middle of the view and lifts it again, once every few frames.</summary>
    private void Tap()
    {
        switch (_grip)
        {
            case Grip.Up:
                _pointer = _centre;
                _input.FeedPointer(_pointer);
                _grip = Grip.Placed;
                break;
            case Grip.Placed:
                _input.FeedButton(0, true);
                _grip = Grip.Held;
                break;
            default:
                Release();
                break;
        }
    }

    private GameRootCtrl? FindRoot()
    {
        if (_root is not null && !_root.GameObject.IsGone) return _root;
        _root = GameObject.FindByName("GameRoot")?.GetComponent<GameRootCtrl>();
        return _root;
    }

    private void ReadRoute(GameObject level)
    {
        _level = level;
        _route.Clear();
        _index = 0;
        var route = level.Transform.Find("Route");
        if (route is null)
        {
            Log.Warning($"The level \"{level.Name}\" has no \"Route\"; the autopilot does not drive it.");
            return;
        }
        for (int i = 0; i < route.ChildCount; i++)
        {
            var point = route.GetChild(i);
            _route.Add((point, point.GameObject.GetComponent<RoutePoint>()?.speed ?? 7f));
        }
        _lastBall = new Vector3(float.NaN);
    }

    private void Steer(Vector3 b, Vector3 v, Transform rig, bool onGround)
    {
        // A jump of the ball (a respawn at a checkpoint) means the route is picked up again where it is nearest.
        if (!(Vector3.DistanceSquared(b, _lastBall) < 16f)) _index = NearestLeg(b);
        _lastBall = b;
        Advance(b);

        var aim = AimPoint(b, out float speed);
        var toAim = Flat(aim - b);
        float distance = toAim.Length();
        var wanted = distance > 1e-3f ? toAim / distance * speed : Vector3.Zero;
        var error = wanted - Flat(v);
        if (!onGround && distance > 1e-3f)
        {
            // Over a gap, braking falls short: in the air only the sideways miss and a lack of
            // speed are corrected, never too much of it.
            var ahead = toAim / distance;
            float along = Vector3.Dot(error, ahead);
            if (along < 0f) error -= along * ahead;
        }

        var right = Flat(rig.Right);
        var forward = Flat(rig.Forward);
        if (right.LengthSquared() < 1e-6f || forward.LengthSquared() < 1e-6f)
        {
            Release();
            return;
        }
        right = Vector3.Normalize(right);
        forward = Vector3.Normalize(forward);
        float ex = Vector3.Dot(error, right), ez = Vector3.Dot(error, forward);

        Vector2 drag;
        float pace = Math.Clamp(Platform.Runtime.Time.DeltaTime * 60f, 0.25f, 4f);
        if (onGround)
        {
            // Sideways drags count 0.6 of forward ones, and forward ones count half unless the
            // push is forward and more forward than sideways; ask for what the ball will feel.
            float x = ex * GroundGain * pace / 0.6f;
            float y = ez * GroundGain * pace;
            if (!(y > 0f && x * 0.6f < y)) y *= 2f;
            drag = new Vector2(x, y);
        }
        else
        {
            // In the air any drag pushes with the full force, so only a clear miss is corrected.
            var miss = new Vector2(ex, ez);
            drag = miss.Length() > AirDeadband ? Vector2.Normalize(miss) * AirPixels : Vector2.Zero;
        }
        if (drag.Length() > MaxPixels * pace) drag = Vector2.Normalize(drag) * (MaxPixels * pace);
        // Screen y grows downwards: a drag up the screen rolls the ball away from the camera.
        Move(new Vector2(drag.X, -drag.Y));
    }

    /// <summary>Moves on past waypoints the ball has reached or gone beyond.</summary>
    private void Advance(Vector3 b)
    {
        while (_index < _route.Count - 1)
        {
            var here = _route[_index].Point.Position;
            var next = _route[_index + 1].Point.Position;
            var leg = Flat(next - here);
            bool reached = Flat(b - here).LengthSquared() < 2.25f && MathF.Abs(b.Y - here.Y) < 3f;
            bool passed = leg.LengthSquared() > 1e-6f && Vector3.Dot(Flat(b - here), leg) > 0f && MathF.Abs(b.Y - here.Y) < 4f;
            if (!reached && !passed) break;
            _index++;
        }
    }

    /// <summary>The point <see cref="LookAhead"/> beyond the ball's place on the route, and the speed of that leg.</summary>
    private Vector3 AimPoint(Vector3 b, out float speed)
    {
        var target = _route[_index];
        speed = target.Speed;
        if (_index == 0) return target.Point.Position;
        var from = _route[_index - 1].Point.Position;
        var to = target.Point.Position;
        var leg = to - from;
        float length = Flat(leg).Length();
        if (length < 1e-3f) return to;
        float along = Vector3.Dot(Flat(b - from), Flat(leg)) / length;
        float ahead = along + LookAhead;
        if (ahead <= length) return from + leg * (ahead / length);
        // Past the end of this leg: the rest of the look-ahead runs along the next one.
        if (_index + 1 >= _route.Count) return to;
        var after = _route[_index + 1].Point.Position;
        var nextLeg = after - to;
        float nextLength = Flat(nextLeg).Length();
        if (nextLength < 1e-3f) return to;
        return to + nextLeg * (MathF.Min(ahead - length, nextLength) / nextLength);
    }

    private int NearestLeg(Vector3 b)
    {
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < _route.Count; i++)
        {
            var p = _route[i].Point.Position;
            float d = Vector3.DistanceSquared(b, p);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        // Head for the point after the nearest one unless the ball has not reached it yet.
        if (best + 1 < _route.Count)
        {
            var here = _route[best].Point.Position;
            var next = _route[best + 1].Point.Position;
            if (Vector3.Dot(Flat(b - here), Flat(next - here)) > 0f) best++;
        }
        return best;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private void Move(Vector2 delta)
    {
        switch (_grip)
        {
            case Grip.Up:
                // Put the finger down where the coming drag has the most room.
                _pointer = delta.LengthSquared() > 1e-6f ? _centre - Vector2.Normalize(delta) * (_gripRadius * 0.8f) : _centre;
                _input.FeedPointer(_pointer);
                _input.FeedButton(0, false);
                _grip = Grip.Placed;
                return;
            case Grip.Placed:
                _input.FeedPointer(_pointer);
                _input.FeedButton(0, true);
                _grip = Grip.Held;
                return;
        }
        if (Vector2.Distance(_pointer + delta, _centre) > _gripRadius)
        {
            // At the edge of the screen a player lifts the finger and puts it down again.
            Release();
            return;
        }
        _pointer += delta;
        _input.FeedPointer(_pointer);
        _input.FeedButton(0, true);
    }

    private void Release()
    {
        if (_grip == Grip.Up) return;
        _input.FeedButton(0, false);
        _grip = Grip.Up;
    }

    private enum Grip
    {
        Up,
        Placed,
        Held,
    }
}
