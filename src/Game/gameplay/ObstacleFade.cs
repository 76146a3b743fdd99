using System.Numerics;
using Quenby.Platform.Physics;
using Quenby.Platform.Rendering;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>
/// On the camera: whatever stands between it and the ball (a crate, a hammer, a post) is drawn
/// see-through while it is in the way and turns solid again once it is not, so the player never
/// loses sight of the ball; so does a checkpoint's hoop or a pickup in front of the lens. Floors
/// and pipes, which the ball rolls on and in, stay as they are.
/// </summary>
/// <remarks>
/// Looks along a line from the camera to the ball's middle or one of its sides every fourth
/// frame, after everything has moved (late in the frame): the middle every eighth frame, each
/// side every sixteenth, and an obstacle stays "in the way" until sixteen frames have passed
/// without a line meeting it. A moving obstacle fades as one: every renderer under the object
/// of its rigid body, or under the collider's own object when it has none. Main thread only;
/// allocates nothing once the obstacles of a course have been met.
/// </remarks>
public sealed class ObstacleFade : Component
{
    /// <summary>Opacity of an obstacle in the way.</summary>
    public const float SeeThrough = 0.3f;

    /// <summary>Seconds to fade fully out or back in.</summary>
    public const float FadeSeconds = 0.15f;

    /// <summary>The ball the camera must keep in sight.</summary>
    public Transform? Target;

    /// <summary>Radius of the ball: the lines go to its middle and to four points near its edge.</summary>
    public float TargetRadius = 0.5f;

    // Trigger volumes too: a checkpoint's hoop or a pickup in front of the lens hides the ball as
    // well. Floors and pipes are passed over by the ray itself: a line just above the road would
    // otherwise be tested against every one of its triangles on the way.
    private static readonly RaycastFilter s_obstacles = new(~0, HitTriggers: true, SkipTags: [CollisionName.path, CollisionName.pipe]);
    private readonly RaycastHit[] _hits = new RaycastHit[8];
    // Room for more obstacles at once than a course puts in the way, made before play.
    private const int Room = 8;
    private readonly List<Faded> _faded = new(Room);
    private readonly Stack<Faded> _spare = new(Room);

    public ObstacleFade()
    {
        for (int i = 0; i < Room; i++) _spare.Push(new Faded());
    }

    /// <summary>The opacity an obstacle object is drawn with now (1 when it is not faded).</summary>
    public float OpacityOf(GameObject obstacle)
    {
        for (int i = 0; i < _faded.Count; i++)
            if (ReferenceEquals(_faded[i].Root, obstacle)) return _faded[i].Opacity;
        return 1f;
    }

    // The lines to the ball's middle and to its two sides, one every fourth frame: the middle,
    // the left, the middle again, the right, so the middle is looked along twice as often.
    private const int Lines = 4;
    private const int Every = 4;
    private int _frame;

    protected override void OnLateFrame()
    {
        _frame++;
        var target = Target;
        // A line every few frames: a ray walks the whole level's tree, which costs as much as a
        // good part of the rest of the frame, and the lines taken in turn still see an obstacle
        // come into the way within a fifth of a second, about as long as the fade itself.
        if (_frame % Every == 0 && target is not null && !target.GameObject.IsGone && target.GameObject.ActiveInHierarchy)
            MarkInTheWay(target, _frame / Every % Lines);
        for (int i = 0; i < _faded.Count; i++) _faded[i].InTheWay = _frame - _faded[i].SeenFrame < Every * Lines;
        Ease(Time.DeltaTime);
    }

    private void MarkInTheWay(Transform target, int k)
    {
        var eye = Transform.Position;
        var centre = target.Position;
        var toBall = centre - eye;
        float distance = toBall.Length();
        if (distance <= TargetRadius) return;
        var along = toBall / distance;
        // The direction across the line of sight gives the ball's sides as the camera sees them.
        var side = Vector3.Cross(Vector3.UnitY, along);
        side = side.LengthSquared() > 1e-6f ? Vector3.Normalize(side) : Vector3.UnitX;
        float r = TargetRadius * 0.8f;
        var ball = target.GameObject.GetComponent<Rigidbody>();
        var physics = PhysicsWorld.Current;
        var point = k switch
        {
            1 => centre + side * r,
            3 => centre - side * r,
            _ => centre,
        };
        // The lines stop short of the ball, so they never end inside it.
        var line = point - eye;
        float length = line.Length() - TargetRadius * 0.6f;
        if (length <= 0f) return;
        int n = physics.RaycastAll(eye, line, _hits, length, s_obstacles);
        for (int h = 0; h < n; h++) Mark(_hits[h], ball);
    }

    private void Mark(in RaycastHit hit, Rigidbody? ball)
    {
        var body = hit.Rigidbody;
        if (body is not null && ReferenceEquals(body, ball)) return;
        var root = body is not null ? body.GameObject : hit.GameObject;
        for (int i = 0; i < _faded.Count; i++)
        {
            if (!ReferenceEquals(_faded[i].Root, root)) continue;
            _faded[i].SeenFrame = _frame;
            return;
        }
        var faded = _spare.Count > 0 ? _spare.Pop() : new Faded();
        faded.Root = root;
        faded.Opacity = 1f;
        faded.SeenFrame = _frame;
        root.GetComponentsInChildren(faded.Renderers);
        _faded.Add(faded);
    }

    private void Ease(float dt)
    {
        float step = dt * (1f - SeeThrough) / FadeSeconds;
        for (int i = _faded.Count - 1; i >= 0; i--)
        {
            var faded = _faded[i];
            if (faded.Root is null || faded.Root.IsGone)
            {
                Release(i);
                continue;
            }
            float goal = faded.InTheWay ? SeeThrough : 1f;
            faded.Opacity = faded.Opacity > goal ? MathF.Max(goal, faded.Opacity - step) : MathF.Min(goal, faded.Opacity + step);
            var renderers = faded.Renderers;
            for (int r = 0; r < renderers.Count; r++)
                if (!renderers[r].IsDestroyed) renderers[r].Opacity = faded.Opacity;
            if (!faded.InTheWay && faded.Opacity >= 1f) Release(i);
        }
    }

    private void Release(int index)
    {
        var faded = _faded[index];
        _faded.RemoveAt(index);
        faded.Root = null;
        faded.Renderers.Clear();
        _spare.Push(faded);
    }

    protected override void OnDispose()
    {
        // What is still faded turns solid again; the obstacles may outlive the camera.
        for (int i = 0; i < _faded.Count; i++)
        {
            var renderers = _faded[i].Renderers;
            for (int r = 0; r < renderers.Count; r++)
                if (!renderers[r].IsDestroyed) renderers[r].Opacity = 1f;
        }
        _faded.Clear();
    }

    private sealed class Faded
    {
        public GameObject? Root;
        public float Opacity = 1f;
        public bool InTheWay;
        public int SeenFrame;
        public readonly List<MeshRenderer> Renderers = new(16);
    }
}
