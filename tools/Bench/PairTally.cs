using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Quenby.Platform.Physics;

namespace Quenby.Bench;

/// <summary>The pairs of shapes the library's tree holds as candidates for contact, by the objects they belong to, counted frame by frame.</summary>
internal sealed class PairTally
{
    private readonly Dictionary<string, int> _pairs = new();
    private int _frames;

    public void Tally(PhysicsWorld world)
    {
        world.Library.DynamicTree.EnumerateOverlaps((a, b) =>
        {
            string ka = NameOf(a), kb = NameOf(b);
            string key = string.CompareOrdinal(ka, kb) < 0 ? ka + " | " + kb : kb + " | " + ka;
            _pairs[key] = _pairs.GetValueOrDefault(key) + 1;
        }, false);
        _frames++;
    }

    /// <summary>The object's name, T for a trigger, and the body's kind (S, K, D), z when asleep.</summary>
    private static string NameOf(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape) return proxy.GetType().Name;
        var body = shape.RigidBody;
        string name = body.Tag is PhysicsBody p
            ? p.Rigidbody?.GameObject.Name ?? (p.Colliders.Count > 0 ? p.Colliders[0].GameObject.Name + (p.Colliders[0].IsTrigger ? "(T)" : "") : "?")
            : "?";
        return $"{name}:{body.MotionType.ToString()[0]}{(body.IsActive ? "" : "z")}";
    }

    public void Print(TextWriter w, string what)
    {
        if (_frames == 0) return;
        w.WriteLine($"pairs: {what}: {_pairs.Values.Sum() / (double)_frames:0.0} per frame");
        foreach (var (key, count) in _pairs.OrderByDescending(x => x.Value).Take(15)) w.WriteLine($"  {count / (double)_frames,8:0.00}  {key}");
    }
}
