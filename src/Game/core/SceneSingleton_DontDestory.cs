using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>
/// Like <see cref="SceneSingleton{T}"/>, but the object is marked at creation to survive scene
/// loads, so the instance outlives the scene it was made in.
/// </summary>
/// <remarks>Subclasses that override <see cref="OnCreate"/> call the base first.</remarks>
public abstract class SceneSingleton_DontDestory<T> : Component where T : SceneSingleton_DontDestory<T>, new()
{
    private static T? instance;

    public static T Instance => ComponentSingleton.FindOrCreate(ref instance);

    /// <summary>Whether this component is the registered instance.</summary>
    protected bool IsTheInstance => ReferenceEquals(instance, this);

    protected override void OnCreate()
    {
        GameObject.KeepAcrossSceneLoads();
        ComponentSingleton.Claim(ref instance, (T)this, typeof(SceneSingleton_DontDestory<T>), static () => instance = null);
    }
}
