using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>
/// Single instance of a scene component: <see cref="Instance"/> returns the registered one, else an
/// active one in the scene, else a new object named after the class. A second component of the
/// class destroys its own object when created. Lives and dies with its scene.
/// </summary>
/// <remarks>Subclasses that override <see cref="OnCreate"/> call the base first.</remarks>
public abstract class SingletonMono<T> : Component where T : SingletonMono<T>, new()
{
    private static T? instance;

    public static T Instance => ComponentSingleton.FindOrCreate(ref instance);

    /// <summary>Whether this component is the registered instance (false for a duplicate that is being destroyed).</summary>
    protected bool IsTheInstance => ReferenceEquals(instance, this);

    protected override void OnCreate() =>
        ComponentSingleton.Claim(ref instance, (T)this, typeof(SingletonMono<T>), static () => instance = null);
}
