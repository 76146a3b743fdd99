using Quenby.Platform.Scene;

namespace Quenby.Platform.Tweening;

/// <summary>
/// Something that changes over time and then ends: a value tween or a <see cref="Sequence"/>.
/// A tween starts playing as soon as it is created, is stepped once per frame by the
/// <see cref="TweenRunner"/> on scaled time, and is killed (gone for good) when it completes or
/// when <see cref="Kill"/> is called. Configure it with the fluent methods of
/// <see cref="TweenExtensions"/> right after creating it.
/// </summary>
/// <remarks>
/// Timeline: after <see cref="Delay"/> seconds the tween captures its start value and plays
/// <see cref="Loops"/> loops of <see cref="Duration"/> seconds each. Callbacks, in the order they can
/// run in one frame: OnStart (once, when the delay is over), OnStepComplete (each loop that ends,
/// except that the last loop's end is OnComplete), OnUpdate (each frame the tween moved),
/// OnComplete (once, at the end), OnKill (once, when the tween stops existing, whether completed or
/// killed). A tween placed in a sequence is driven by the sequence and cannot be paused, completed
/// or killed on its own. Main thread only.
/// </remarks>
public abstract class Tween
{
    private float _delay;
    private float _delayLeft;
    private int _loops = 1;
    private LoopType _loopType;
    private Ease _ease;
    private float _amplitude = float.NaN;
    private float _period = float.NaN;
    private Func<float, float>? _curve;
    private object? _target;
    private Action? _onStart;
    private Action? _onUpdate;
    private Action? _onStepComplete;
    private Action? _onComplete;
    private Action? _onKill;
    private bool _started;
    private bool _completed;
    private bool _killed;
    private bool _paused;
    private bool _pendingComplete;
    private int _running;
    private int _loop;
    private float _local;

    /// <summary>Length of one loop in seconds; for a sequence, the length of its timeline.</summary>
    private protected float _duration;

    private protected Tween(TweenRunner runner, float duration, Ease ease)
    {
        if (float.IsNaN(duration) || duration < 0f || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween lasts 0 seconds or more.");
        _duration = duration;
        _ease = ease;
        Runner = runner;
        runner.Add(this);
    }

    /// <summary>The runner that steps this tween; null once the tween sits in a sequence.</summary>
    internal TweenRunner? Runner { get; private set; }

    /// <summary>The sequence this tween was placed in, or null for a tween that plays by itself.</summary>
    public Sequence? Parent { get; private set; }

    public float Duration => _duration;
    public float Delay => _delay;

    /// <summary>Number of loops; -1 loops forever.</summary>
    public int Loops => _loops;

    public LoopType LoopType => _loopType;
    public Ease Ease => _ease;

    /// <summary>The object this tween animates, for <see cref="Tweens.Kill"/>; a destroyed object, component or transform stops the tween silently.</summary>
    public object? Target => _target;

    /// <summary>True when the tween runs on real time and goes on while the time scale is 0.</summary>
    public bool IgnoresTimeScale { get; private set; }

    /// <summary>Not yet killed: playing, paused or waiting out its delay.</summary>
    public bool IsActive => !_killed;

    /// <summary>Active and not paused (a tween still in its delay is playing).</summary>
    public bool IsPlaying => !_killed && !_paused && !_completed;

    public bool IsPaused => _paused;

    /// <summary>Reached its end; a completed tween that plays by itself is killed at once.</summary>
    public bool IsComplete => _completed;

    /// <summary>Delay is over and the start value has been captured.</summary>
    public bool HasStarted => _started;

    /// <summary>Loops finished so far (the index of the loop playing).</summary>
    public int CompletedLoops => _loop;

    /// <summary>Seconds played since the delay ended, across loops.</summary>
    public float Elapsed => _loop * _duration + _local;

    /// <summary>Delay plus every loop: the time this tween takes inside a sequence.</summary>
    internal float Span => _delay + _duration * _loops;

    /// <summary>True when the object this tween writes to is gone; the runner then stops the tween without callbacks.</summary>
    internal virtual bool TargetIsGone => IsGone(_target);

    /// <summary>Pauses a tween that plays by itself; it keeps its place until <see cref="Play"/>.</summary>
    public void Pause()
    {
        EnsureStandalone(nameof(Pause));
        _paused = true;
    }

    public void Play()
    {
        EnsureStandalone(nameof(Play));
        _paused = false;
    }

    /// <summary>
    /// Jumps to the end: the end value is written, OnUpdate and OnComplete run, then the tween is
    /// killed. A tween that loops forever has no end; this leaves it running.
    /// </summary>
    public void Complete()
    {
        EnsureStandalone(nameof(Complete));
        if (_killed || _loops < 0) return;
        if (_running > 0)
        {
            // Called from one of this tween's own callbacks: finish once the current step unwinds.
            _pendingComplete = true;
            return;
        }
        CompleteNow();
    }

    /// <summary>
    /// Stops the tween for good where it is: OnComplete does not run, OnKill does. With
    /// <paramref name="complete"/> it first jumps to the end as <see cref="Complete"/> does (a tween
    /// that loops forever is then just killed).
    /// </summary>
    public void Kill(bool complete = false)
    {
        EnsureStandalone(nameof(Kill));
        if (_killed) return;
        if (complete && _loops >= 0)
        {
            Complete();
            if (_pendingComplete) return;
            if (!_killed) KillCore(callbacks: true);
            return;
        }
        KillCore(callbacks: true);
    }

    // ---- configuration, reached through TweenExtensions ----

    internal void SetEaseCore(Ease ease, float amplitude, float period)
    {
        _ease = ease;
        _amplitude = amplitude;
        _period = period;
        _curve = null;
    }

    internal void SetCurveCore(Func<float, float> curve) => _curve = curve ?? throw new ArgumentNullException(nameof(curve));

    internal void SetDelayCore(float seconds)
    {
        EnsureTimelineEditable();
        if (float.IsNaN(seconds) || float.IsInfinity(seconds) || seconds < 0f)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay is 0 seconds or more.");
        _delay = seconds;
        _delayLeft = seconds;
    }

    internal void SetLoopsCore(int loops, LoopType loopType)
    {
        EnsureTimelineEditable();
        if (loopType == LoopType.Incremental && !SupportsIncremental)
            throw new NotSupportedException("Incremental loops apply to value tweens, not to sequences.");
        _loops = loops < 0 ? -1 : Math.Max(1, loops);
        _loopType = loopType;
    }

    internal void SetTargetCore(object? target) => _target = target;

    internal void SetIgnoreTimeScaleCore(bool ignore) => IgnoresTimeScale = ignore;
    internal void SetOnStart(Action? callback) => _onStart = callback;
    internal void SetOnUpdate(Action? callback) => _onUpdate = callback;
    internal void SetOnStepComplete(Action? callback) => _onStepComplete = callback;
    internal void SetOnComplete(Action? callback) => _onComplete = callback;
    internal void SetOnKill(Action? callback) => _onKill = callback;

    private protected virtual bool SupportsIncremental => true;

    /// <summary>Throws unless the tween's length can still change: not started and not inside a sequence.</summary>
    private protected void EnsureTimelineEditable()
    {
        if (Parent is not null) throw new InvalidOperationException("Configure a tween before placing it in a sequence.");
        if (_started) throw new InvalidOperationException("This tween has already started; set its delay and loops when creating it.");
    }

    private void EnsureStandalone(string operation)
    {
        if (Parent is not null)
            throw new InvalidOperationException($"{operation}: this tween plays inside a sequence; control the sequence instead.");
    }

    // ---- the timeline ----

    /// <summary>Captures the start value; runs once, when the delay is over.</summary>
    private protected virtual void Startup() { }

    /// <summary>
    /// Shows the state at <paramref name="toLocal"/> seconds into loop <paramref name="loop"/>, coming
    /// from <paramref name="fromLocal"/> of the same loop. <paramref name="inclusive"/> is true when
    /// the loop is entered at its start (callbacks placed exactly at the start then run).
    /// </summary>
    private protected abstract void Render(int loop, float fromLocal, float toLocal, bool inclusive, bool callbacks);

    /// <summary>A new loop of a restarting tween begins (<paramref name="forward"/>) or is left backwards.</summary>
    private protected virtual void RestartLoop(bool forward, bool callbacks) { }

    /// <summary>Eased fraction (0 to 1) of loop <paramref name="loop"/> at <paramref name="local"/> seconds, with yoyo loops reversed.</summary>
    private protected float EasedFraction(int loop, float local)
    {
        bool backwards = _loopType == LoopType.Yoyo && (loop & 1) == 1;
        float fraction = _duration > 0f ? Math.Clamp(local / _duration, 0f, 1f) : 1f;
        if (backwards) fraction = 1f - fraction;
        return _curve is not null ? _curve(fraction) : Easing.Evaluate(_ease, fraction, _amplitude, _period);
    }

    /// <summary>True once this tween, or the sequence at the top of its chain, was killed or asked to complete.</summary>
    private protected bool Stopped
    {
        get
        {
            var root = this;
            while (root.Parent is not null) root = root.Parent;
            return root._killed || root._pendingComplete;
        }
    }

    /// <summary>Moves a tween that plays by itself on by one frame's time.</summary>
    internal void Advance(float deltaSeconds)
    {
        if (_killed || _paused) return;
        if (_delayLeft > 0f)
        {
            _delayLeft -= deltaSeconds;
            if (_delayLeft > 0f) return;
            deltaSeconds = -_delayLeft;
            _delayLeft = 0f;
        }
        else if (_started && !(deltaSeconds > 0f))
        {
            return;
        }

        int loop;
        float local;
        if (_duration <= 0f)
        {
            local = 0f;
            loop = _loops >= 0 ? _loops - 1 : _started ? _loop + 1 : 0;
        }
        else
        {
            loop = _loop;
            local = _local + deltaSeconds;
            while (local >= _duration && (_loops < 0 || loop < _loops - 1))
            {
                local -= _duration;
                loop++;
            }
            if (_loops >= 0 && local > _duration) local = _duration;
        }

        Go(loop, local, callbacks: true);
        if (_pendingComplete) CompleteNow();
        else if (_completed && !_killed) KillCore(callbacks: true);
    }

    /// <summary>Puts a tween inside a sequence at <paramref name="elapsed"/> seconds of its span (delay included).</summary>
    internal void GotoElapsed(float elapsed, bool callbacks)
    {
        float t = elapsed - _delay;
        if (t < 0f)
        {
            if (!_started) return;
            t = 0f;
        }
        int loop;
        float local;
        if (_duration <= 0f)
        {
            loop = _loops - 1;
            local = 0f;
        }
        else if (t >= _duration * _loops)
        {
            loop = _loops - 1;
            local = _duration;
        }
        else
        {
            loop = Math.Min((int)(t / _duration), _loops - 1);
            local = t - loop * _duration;
        }
        Go(loop, local, callbacks);
    }

    /// <summary>Back to the start of the first loop, writing the start value, without callbacks.</summary>
    internal void Rewind()
    {
        if (!_started) return;
        Go(0, 0f, callbacks: false);
        _completed = false;
    }

    /// <summary>Moves the tween to (<paramref name="loop"/>, <paramref name="local"/>), forwards or backwards, running what lies between.</summary>
    private void Go(int loop, float local, bool callbacks)
    {
        if (_started && loop == _loop && local == _local) return;
        _running++;
        try
        {
            bool inclusive = false;
            if (!_started)
            {
                _started = true;
                inclusive = true;
                Startup();
                if (callbacks && _onStart is not null)
                {
                    _onStart();
                    if (Stopped) return;
                }
            }

            bool forward = loop > _loop || (loop == _loop && local >= _local);
            if (forward)
            {
                while (_loop < loop)
                {
                    Render(_loop, _local, _duration, inclusive, callbacks);
                    if (Stopped) return;
                    inclusive = false;
                    _loop++;
                    _local = 0f;
                    if (callbacks && _onStepComplete is not null)
                    {
                        _onStepComplete();
                        if (Stopped) return;
                    }
                    if (_loopType != LoopType.Yoyo)
                    {
                        RestartLoop(forward: true, callbacks);
                        inclusive = true;
                    }
                }
            }
            else
            {
                _completed = false;
                while (_loop > loop)
                {
                    Render(_loop, _local, 0f, false, callbacks);
                    if (Stopped) return;
                    _loop--;
                    _local = _duration;
                    if (_loopType != LoopType.Yoyo) RestartLoop(forward: false, callbacks);
                }
            }

            float from = _local;
            _local = local;
            Render(loop, from, local, inclusive, callbacks);
            if (Stopped) return;
            if (callbacks && _onUpdate is not null)
            {
                _onUpdate();
                if (Stopped) return;
            }
            if (forward && !_completed && _loops >= 0 && _loop == _loops - 1 && _local >= _duration)
            {
                _completed = true;
                if (callbacks) _onComplete?.Invoke();
            }
        }
        finally
        {
            _running--;
        }
    }

    private void CompleteNow()
    {
        _delayLeft = 0f;
        do
        {
            _pendingComplete = false;
            Go(_loops - 1, _duration, callbacks: true);
        }
        while (_pendingComplete && !_killed);
        _pendingComplete = false;
        if (!_killed) KillCore(callbacks: true);
    }

    /// <summary>Marks the tween dead; with callbacks, OnKill runs (nested tweens' first, for a sequence).</summary>
    internal void KillCore(bool callbacks)
    {
        if (_killed) return;
        _killed = true;
        _pendingComplete = false;
        Runner?.MarkDirty();
        KillChildren(callbacks);
        if (callbacks) _onKill?.Invoke();
    }

    private protected virtual void KillChildren(bool callbacks) { }

    /// <summary>Takes this tween out of the runner and hands it to <paramref name="parent"/>.</summary>
    internal void AttachTo(Sequence parent)
    {
        if (_killed) throw new InvalidOperationException("A killed tween cannot be placed in a sequence.");
        if (Parent is not null) throw new InvalidOperationException("This tween is already in a sequence.");
        if (_started) throw new InvalidOperationException("This tween has already started; place tweens in a sequence in the frame they are created.");
        if (_loops < 0) throw new InvalidOperationException("A tween that loops forever cannot be placed in a sequence.");
        if (!ReferenceEquals(Runner, parent.Runner)) throw new InvalidOperationException("The tween belongs to another engine.");
        Runner?.MarkDirty();
        Runner = null;
        Parent = parent;
        _paused = false;
    }

    /// <summary>True for a destroyed object, component or transform.</summary>
    internal static bool IsGone(object? target) => target switch
    {
        null => false,
        Transform t => t.GameObject.IsDestroyed,
        GameObject g => g.IsDestroyed,
        Component c => c.IsDestroyed,
        _ => false,
    };
}
