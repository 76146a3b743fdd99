using System.Numerics;
using Quenby.Platform.Input;
using Quenby.Platform.Logging;
using Quenby.Platform.Physics;
using Quenby.Platform.Runtime;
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
/// What it wants each frame (a press on the menu, a drag, or nothing) goes to a hand that writes
/// the input: by default <see cref="ExactHand"/>, which does exactly that every frame; a
/// <see cref="HumanHand"/> or <see cref="KeyHand"/> gives it a person's limits instead.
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

    // Frames a second that the ground gain is written for.
    private const float GainFrames = 60f;
    private const float MaxPixels = 90f;
    private const float AirPixels = 25f;
    private const float AirDeadband = 1.2f;
    private const string MainMenu = "UI_Main";

    /// <summary>
    /// Forward speed the ball gains per second for each pixel per second of drag up the screen on
    /// the ground, before any is measured (as measured from rest on level 1's start straight; the
    /// measurement soon takes over).
    /// </summary>
    public const float AssumedResponse = 0.009f;

    private readonly IHand _hand;
    private readonly IJudgement? _judgement;
    private readonly List<(Transform Point, float Speed)> _route = new();
    private GameRootCtrl? _root;
    private GameObject? _level;
    private GameObject? _startedLevel;
    private int _index;
    private Vector3 _lastBall;
    private readonly DragResponse _response = new(AssumedResponse);
    private Vector3 _lastVelocity;
    private bool _lastOnGround;

    /// <summary>The autopilot with a hand that writes its every wish exactly, every frame.</summary>
    /// <param name="input">The input the frames read.</param>
    /// <param name="screen">Size of the view in pixels; the drag stays near its middle.</param>
    public Autopilot(InputState input, Vector2 screen)
        : this(new ExactHand(input, screen))
    {
    }

    /// <summary>The autopilot playing through <paramref name="hand"/>.</summary>
    /// <param name="hand">The hand that writes the input.</param>
    /// <param name="judgement">The person's errors of line and pace (the hand's own when it has them and none is given), or none.</param>
    public Autopilot(IHand hand, IJudgement? judgement = null)
    {
        _hand = hand ?? throw new ArgumentNullException(nameof(hand));
        _judgement = judgement ?? hand as IJudgement;
    }

    /// <summary>The hand that writes the input.</summary>
    public IHand Hand => _hand;

    /// <summary>
    /// Where no main menu is shown to press on, starts play on a freshly loaded level the way the
    /// menu and the in-game screen do (reset points placed, then control given).
    /// </summary>
    public bool StartsPlay { get; set; }

    /// <summary>Index of the waypoint the ball is heading for.</summary>
    public int WaypointIndex => _index;

    /// <summary>Number of waypoints of the level's route.</summary>
    public int WaypointCount => _route.Count;

    /// <summary>
    /// Forward speed the ball gains per second for each pixel per second of drag up the screen on
    /// the ground, as learnt from the drags that reached the ball and what they did.
    /// </summary>
    public float BallResponse => _response.Gain;

    /// <summary>What the ball loses of its forward speed per second on its own, per unit of speed, as learnt.</summary>
    public float BallDamping => _response.Damping;

    /// <summary>How fast the autopilot's drag, made as asked every frame, closes a speed error: per second.</summary>
    public float LoopRate => GroundGain * GainFrames * BallResponse;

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
        bool onGround = controller.isGround && controller.GroundTime < 0.5f;
        Learn(body.Velocity, rig, onGround);
        Steer(ball.Position, body.Velocity, rig, onGround);
    }

    private static bool MenuShown() =>
        Platform.Runtime.Engine.Current.Scene.FindComponent<UIMgr>() is { } screens && screens.IsAvtiveUIctrl(MainMenu);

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
        if (_judgement is { } judgement && _index > 0)
        {
            // A person means a line beside the route and a pace off the road's.
            var leg = Flat(_route[_index].Point.Position - _route[_index - 1].Point.Position);
            if (leg.LengthSquared() > 1e-6f)
            {
                leg = Vector3.Normalize(leg);
                aim += new Vector3(-leg.Z, 0f, leg.X) * judgement.LineError;
            }
            speed *= judgement.PaceFactor;
        }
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

    /// <summary>
    /// Learns how strongly the ball answers a drag: the last frame's drag as the game read it (so
    /// a slow or late hand is measured as it is), against the forward speed the ball gained in it.
    /// Frames on the ground with a mostly-forward drag or none count; a jump in speed (a respawn,
    /// a knock) does not.
    /// </summary>
    private void Learn(Vector3 v, Transform rig, bool onGround)
    {
        var input = Platform.Runtime.Engine.Current.Input;
        float seconds = Time.UnscaledDeltaTime;
        // A held key's drag counts as the mouse pixels that give the same axis value.
        var drag = input.GetButton(0) ? input.PointerDelta + input.DriveDelta * KeyHand.MousePixelsPerKeyPixel(input) : Vector2.Zero;
        float up = -drag.Y;
        var forward = Flat(rig.Forward);
        if (onGround && _lastOnGround && up >= 0f && MathF.Abs(drag.X) <= 0.5f * up && forward.LengthSquared() > 1e-6f && seconds > 0f)
        {
            forward = Vector3.Normalize(forward);
            float speed = Vector3.Dot(_lastVelocity, forward);
            float gained = Vector3.Dot(v - _lastVelocity, forward);
            if (MathF.Abs(gained) < 1f) _response.Add(up / seconds, speed, gained, seconds);
        }
        _response.Fade(seconds);
        _lastVelocity = v;
        _lastOnGround = onGround;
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

    private void Tap() => _hand.Act(HandWish.Tap, Time.UnscaledDeltaTime);

    private void Release() => _hand.Act(HandWish.Lift, Time.UnscaledDeltaTime);

    private void Move(Vector2 delta) => _hand.Act(HandWish.DragBy(delta, LoopRate), Time.UnscaledDeltaTime);
}
