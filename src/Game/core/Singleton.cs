namespace Quenby.Game;

/// <summary>
/// Single instance of a plain class, made with its default constructor on the first read of
/// <see cref="Instance"/> under a lock, so two threads reading at once still get one instance.
/// </summary>
public abstract class Singleton<T> where T : class, new()
{
    private static volatile T? instance;
    private static readonly object mutex = new();

    /// <summary>The instance, created on first read. A constructor's exception reaches the reader after the lock is released.</summary>
    public static T Instance
    {
        get
        {
            if (instance is null)
            {
                lock (mutex)
                {
                    if (instance is null)
                    {
                        instance = SingletonRegistry.Construct<T>();
                        SingletonRegistry.Track(typeof(Singleton<T>), static () => { lock (mutex) instance = null; });
                    }
                }
            }
            return instance;
        }
    }
}
