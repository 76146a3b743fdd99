using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>
/// Single instance of a scene component made on demand by whoever reads <see cref="Instance"/>
/// first (the settings facade, the tween facade); found, created and de-duplicated like
/// <see cref="SingletonMono{T}"/>. Lives and dies with its scene.
/// </summary>
/// <remarks>Subclasses that override <see cref="OnCreate"/> call the base first.</remarks>
public abstract class SceneSingleton<T> : Component where T : SceneSingleton<T>, new()
{
    private static T? instance;

    public static T Instance => ComponentSingleton.FindOrCreate(ref instance);

    /// <summary>Whether this component is the registered instance.</summary>
    protected bool IsTheInstance => ReferenceEquals(instance, this);

    protected override void OnCreate() =>
        ComponentSingleton.Claim(ref instance, (T)this, typeof(SceneSingleton<T>), static () => instance = null);
}
