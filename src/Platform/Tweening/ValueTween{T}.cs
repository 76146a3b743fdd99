namespace Quenby.Platform.Tweening;

/// <summary>
/// A tween of one value of type <typeparamref name="T"/>: float, <see cref="System.Numerics.Vector2"/>,
/// <see cref="System.Numerics.Vector3"/>, <see cref="System.Numerics.Quaternion"/> (spherical
/// interpolation) or <see cref="Rgba"/> (per channel). Made by <see cref="Tweens"/> and the
/// <see cref="TransformTweens"/> extensions.
/// </summary>
public class ValueTween<T> : ValueTween where T : struct
{
    private readonly ValueAccess<T> _access;
    private T _endGiven;

    /// <summary>Value captured when the tween started (after its delay).</summary>
    private protected T _start;

    /// <summary>Value the first loop ends at (the given end, or start + end for a relative tween).</summary>
    private protected T _end;

    /// <summary><see cref="_end"/> minus <see cref="_start"/>: what one loop changes.</summary>
    private protected T _change;

    internal ValueTween(TweenRunner runner, ValueAccess<T> access, T endValue, float duration, Ease ease)
        : base(runner, duration, ease)
    {
        _access = access;
        _endGiven = endValue;
        _end = endValue;
        SetTargetCore(access.Target);
    }

    /// <summary>The value the tween started from; the current value until it has started.</summary>
    public T StartValue => HasStarted ? _start : _access.Get();

    /// <summary>The value the first loop ends at (for a relative tween known once it has started).</summary>
    public T EndValue => _end;

    internal override bool TargetIsGone => _access.IsGone || base.TargetIsGone;

    private protected T Read() => _access.Get();
    private protected void Write(T value) => _access.Set(value);

    private protected override void Startup()
    {
        _start = Read();
        _end = IsRelative ? TweenMath.Offset(_start, _endGiven) : _endGiven;
        _change = TweenMath.Change(_start, _end);
        OnStarted();
    }

    /// <summary>Adjusts the captured values (rotation paths) or prepares the path (shakes).</summary>
    private protected virtual void OnStarted() { }

    private protected sealed override void Render(int loop, float fromLocal, float toLocal, bool inclusive, bool callbacks)
    {
        // Inside a sequence a gone target is skipped; by itself the runner has already stopped the tween.
        if (TargetIsGone) return;
        Apply(EasedFraction(loop, toLocal), LoopType == LoopType.Incremental ? loop : 0);
    }

    /// <summary>Writes the value at eased fraction <paramref name="eased"/>, <paramref name="increments"/> whole changes on.</summary>
    private protected virtual void Apply(float eased, int increments)
    {
        T value = TweenMath.Interpolate(_start, _end, _change, eased);
        if (increments > 0) value = TweenMath.Repeat(value, _change, increments);
        if (IsSnapping) value = TweenMath.Round(value);
        Write(value);
    }
}
