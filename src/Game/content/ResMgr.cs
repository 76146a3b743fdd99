using System.Collections;
using Quenby.Platform.Assets;
using Quenby.Platform.Logging;
using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>Built-in resources by path ("GameRoot", "Excels/balls", "UGUI/UI_Images/...").</summary>
public sealed class ResMgr : SingletonMono<ResMgr>
{
    // Resources whose failure has been told, so that a load asked for every frame logs once.
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    /// <summary>
    /// The built-in resource at the path as a <typeparamref name="T"/>, or null when there is none
    /// or it cannot be read; what is wrong with it is logged once, naming the file.
    /// </summary>
    public T? GetAssetCache<T>(string name) where T : class
    {
        try
        {
            return Resources.Load<T>(name);
        }
        catch (Exception e) when (e is TemplateException or IOException or UnauthorizedAccessException)
        {
            if (_reported.Add(name)) Log.Error($"{e.Message} The resource \"{name}\" is left out.");
            return null;
        }
    }

    /// <summary>Waits one frame and ends; built-in resources need no package, so nothing is loaded.</summary>
    public void LoadAssetAsync(string pageName, Action callback) => StartRoutine(WaitOneFrame());

    private static IEnumerator WaitOneFrame()
    {
        yield return null;
    }
}
