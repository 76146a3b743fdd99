using Quenby.Platform.Runtime;

namespace Quenby.Platform.Tweening;

/// <summary>
/// Steps every tween of one engine once per frame, after OnFrame and before OnLateFrame: tweens on
/// scaled time by <see cref="Clock.DeltaTime"/> (so a time scale of 0 freezes them), the others by
/// the unscaled frame time. Reach it through <see cref="Tweens"/>.
/// </summary>
/// <remarks>Main thread only. Stepping allocates nothing; finished tweens are dropped in place.</remarks>
public sealed class TweenRunner : IFrameSystem
{
    private readonly Engine _engine;
    private readonly List<Tween> _tweens = new(64);
    private bool _dirty;
    private int _passes;

    internal TweenRunner(Engine engine)
    {
        _engine = engine;
    }

    /// <summary>The runner of <paramref name="engine"/>, made and added to its frame systems on first use.</summary>
    internal static TweenRunner Of(Engine engine) => engine.GetOrAddService(static e =>
    {
        var runner = new TweenRunner(e);
        e.AddFrameSystem(runner);
        return runner;
    });

    /// <summary>Tweens that play by themselves and are not yet killed (sequences count once).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++)
                if (Owns(_tweens[i])) n++;
            return n;
        }
    }

    internal void Add(Tween tween) => _tweens.Add(tween);

    /// <summary>A tween left the runner (killed or placed in a sequence); drop it after this pass.</summary>
    internal void MarkDirty() => _dirty = true;

    public void Update()
    {
        float scaled = _engine.Clock.DeltaTime;
        float unscaled = _engine.Clock.UnscaledDeltaTime;
        // Tweens made by callbacks during this pass start moving next frame.
        int count = _tweens.Count;
        _passes++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var tween = _tweens[i];
                if (!Owns(tween)) continue;
                if (tween.TargetIsGone)
                {
                    tween.KillCore(callbacks: false);
                    continue;
                }
                Step(tween, tween.IgnoresTimeScale ? unscaled : scaled);
            }
        }
        finally
        {
            _passes--;
        }
        if (_dirty) Compact();
    }

    private void Step(Tween tween, float seconds)
    {
        if (_engine.RethrowHookExceptions)
        {
            tween.Advance(seconds);
            return;
        }
        try
        {
            tween.Advance(seconds);
        }
        catch (Exception e)
        {
            // A faulty callback must not fire again every frame: the tween is dropped.
            _engine.ReportHookException(e, "Tween callback");
            tween.KillCore(callbacks: false);
        }
    }

    /// <summary>
    /// Stops every tween; with <paramref name="complete"/> each first jumps to its end (OnComplete
    /// runs). Returns how many were stopped.
    /// </summary>
    public int KillAll(bool complete = false) => KillWhere(null, complete);

    /// <summary>Stops the tweens whose <see cref="Tween.Target"/> is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return KillWhere(target, complete);
    }

    private int KillWhere(object? target, bool complete)
    {
        int killed = 0;
        int count = _tweens.Count;
        _passes++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var tween = _tweens[i];
                if (!Owns(tween)) continue;
                if (target is not null && !ReferenceEquals(tween.Target, target)) continue;
                tween.Kill(complete);
                killed++;
            }
        }
        finally
        {
            _passes--;
        }
        if (_dirty) Compact();
        return killed;
    }

    private bool Owns(Tween tween) => tween.IsActive && ReferenceEquals(tween.Runner, this);

    private void Compact()
    {
        // Called from a callback inside a pass, the outer pass compacts once it has finished.
        if (_passes > 0) return;
        _dirty = false;
        int kept = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (Owns(tween)) _tweens[kept++] = tween;
        }
        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }
}
