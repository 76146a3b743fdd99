namespace Quenby.Game;

/// <summary>
/// Single instance of a plain class, made with its default constructor the first time
/// <see cref="Instance"/> is read. Main thread only; <see cref="Singleton{T}"/> is the locked form.
/// </summary>
public abstract class BaseManager<T> where T : class, new()
{
    private static T? instance;

    /// <summary>The instance, created on first read.</summary>
    public static T Instance
    {
        get
        {
            if (instance is null)
            {
                instance = SingletonRegistry.Construct<T>();
                SingletonRegistry.Track(typeof(BaseManager<T>), static () => instance = null);
            }
            return instance;
        }
    }
}
