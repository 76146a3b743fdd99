namespace Quenby.Platform.Tweening;

/// <summary>
/// A value of a target object read and written by functions of the target, so that callers can
/// pass static lambdas and allocate no closure.
/// </summary>
internal sealed class TargetAccess<TTarget, T> : ValueAccess<T> where TTarget : class where T : struct
{
    private readonly TTarget _target;
    private readonly Func<TTarget, T> _getter;
    private readonly Action<TTarget, T> _setter;

    public TargetAccess(TTarget target, Func<TTarget, T> getter, Action<TTarget, T> setter)
    {
        _target = target ?? throw new ArgumentNullException(nameof(target));
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
    }

    public override T Get() => _getter(_target);
    public override void Set(T value) => _setter(_target, value);
    public override object Target => _target;
    public override bool IsGone => Tween.IsGone(_target);
}
