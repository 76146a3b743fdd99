namespace Quenby.Platform.Tweening;

/// <summary>A value behind a getter and a setter given by the caller.</summary>
internal sealed class DelegateAccess<T> : ValueAccess<T> where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;

    public DelegateAccess(Func<T> getter, Action<T> setter)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
    }

    public override T Get() => _getter();
    public override void Set(T value) => _setter(value);
}
