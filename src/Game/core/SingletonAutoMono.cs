using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>
/// Single instance of a scene component that is either placed in a scene or made by
/// <see cref="GetInstance"/> on a new object that survives scene loads. The scene is not searched:
/// a placed component counts only once its creation step has registered it.
/// </summary>
/// <remarks>Subclasses that override <see cref="OnCreate"/> call the base first.</remarks>
public abstract class SingletonAutoMono<T> : Component where T : SingletonAutoMono<T>, new()
{
    private static T? instance;

    /// <summary>The registered instance, or a new one on a new object kept across scene loads.</summary>
    public static T GetInstance()
    {
        if (!ComponentSingleton.IsAlive(instance))
        {
            var owner = new GameObject(typeof(T).Name);
            owner.KeepAcrossSceneLoads();
            instance = owner.AddComponent<T>();
        }
        return instance!;
    }

    /// <summary>Whether this component is the registered instance.</summary>
    protected bool IsTheInstance => ReferenceEquals(instance, this);

    protected override void OnCreate() =>
        ComponentSingleton.Claim(ref instance, (T)this, typeof(SingletonAutoMono<T>), static () => instance = null);
}
