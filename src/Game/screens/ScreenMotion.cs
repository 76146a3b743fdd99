using System.Collections;
using System.Numerics;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>
/// Timed moves and scales of screen nodes, in scaled time with an ease-out (quadratic) curve,
/// run as routines of the screen that asks for them, so they stop when it goes away.
/// </summary>
public static class ScreenMotion
{
    /// <summary>The default ease: fast start, gentle stop.</summary>
    public static float EaseOut(float t) => 1f - (1f - t) * (1f - t);

    /// <summary>Moves the node's local position to <paramref name="to"/> over <paramref name="seconds"/>, then calls <paramref name="done"/>.</summary>
    public static Routine MoveLocal(Component owner, Transform node, Vector3 to, float seconds, Action? done = null) =>
        owner.StartRoutine(Run(node, to, seconds, done, scale: false));

    /// <summary>Moves only the node's local y.</summary>
    public static Routine MoveLocalY(Component owner, Transform node, float y, float seconds, Action? done = null)
    {
        var p = node.LocalPosition;
        return MoveLocal(owner, node, new Vector3(p.X, y, p.Z), seconds, done);
    }

    /// <summary>Scales the node to <paramref name="to"/> over <paramref name="seconds"/>, then calls <paramref name="done"/>.</summary>
    public static Routine Scale(Component owner, Transform node, Vector3 to, float seconds, Action? done = null) =>
        owner.StartRoutine(Run(node, to, seconds, done, scale: true));

    /// <summary>Calls <paramref name="done"/> after <paramref name="seconds"/> of scaled time.</summary>
    public static Routine After(Component owner, float seconds, Action done) => owner.StartRoutine(Wait(seconds, done));

    private static IEnumerator Wait(float seconds, Action done)
    {
        yield return new WaitForSeconds(seconds);
        done();
    }

    private static IEnumerator Run(Transform node, Vector3 to, float seconds, Action? done, bool scale)
    {
        var from = scale ? node.LocalScale : node.LocalPosition;
        float t = 0;
        while (t < seconds)
        {
            yield return null;
            t += Time.DeltaTime;
            if (node.GameObject.IsDestroyed) yield break;
            var v = Vector3.Lerp(from, to, EaseOut(Math.Clamp(t / seconds, 0f, 1f)));
            if (scale) node.LocalScale = v; else node.LocalPosition = v;
        }
        if (scale) node.LocalScale = to; else node.LocalPosition = to;
        done?.Invoke();
    }
}
