using System.Collections;
using Quenby.Platform.Scene;

namespace Quenby.Platform.Runtime;

/// <summary>Runs the engine's routines once per frame, after the fixed steps and before OnFrame.</summary>
public sealed class RoutineRunner
{
    private readonly Engine _engine;
    private readonly List<Routine> _routines = new();
    private int _pass;

    internal RoutineRunner(Engine engine) => _engine = engine;

    public int Count => _routines.Count;

    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public Routine Start(IEnumerator body, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(body, owner);
        _routines.Add(routine);
        RunGuarded(routine);
        return routine;
    }

    public void Stop(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine owned by the component.</summary>
    public void StopAll(Component owner)
    {
        for (int i = 0; i < _routines.Count; i++)
            if (ReferenceEquals(_routines[i].Owner, owner)) _routines[i].Stop();
    }

    internal void Step()
    {
        _pass++;
        // Routines started during this pass have already run to their first wait.
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var routine = _routines[i];
            if (routine.IsFinished) continue;
            var owner = routine.Owner;
            if (owner is not null && (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy))
            {
                // A routine belongs to its component: it ends when the component is destroyed
                // or its object is deactivated.
                routine.Stop();
                continue;
            }
            RunGuarded(routine);
        }
        _routines.RemoveAll(static r => r.IsFinished);
    }

    private void RunGuarded(Routine routine)
    {
        try { routine.Advance(_engine.Clock, _pass, _engine.FramesWaitForTasks); }
        catch (Exception e) when (!_engine.RethrowHookExceptions) { _engine.ReportHookException(e, "routine"); }
    }

    internal void Clear()
    {
        foreach (var r in _routines) r.Stop();
        _routines.Clear();
    }
}
