namespace Quenby.Platform.Tweening;

/// <summary>How a value tween reads and writes its value, and whether its owner is gone.</summary>
internal abstract class ValueAccess<T> where T : struct
{
    public abstract T Get();
    public abstract void Set(T value);

    /// <summary>The object written to, for kill-by-target; null when only the caller knows.</summary>
    public virtual object? Target => null;

    public virtual bool IsGone => false;
}
