using System.Collections;
using Quenby.Platform.Assets;

namespace Quenby.Game;

/// <summary>Built-in resources by path ("GameRoot", "Excels/balls", "UGUI/UI_Images/...").</summary>
public sealed class ResMgr : SingletonMono<ResMgr>
{
    /// <summary>The built-in resource at the path as a <typeparamref name="T"/>, or null when there is none.</summary>
    public T? GetAssetCache<T>(string name) where T : class => Resources.Load<T>(name);

    /// <summary>Waits one frame and ends; built-in resources need no package, so nothing is loaded.</summary>
    public void LoadAssetAsync(string pageName, Action callback) => StartRoutine(WaitOneFrame());

    private static IEnumerator WaitOneFrame()
    {
        yield return null;
    }
}
