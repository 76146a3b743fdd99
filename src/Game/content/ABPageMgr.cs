using System.Collections;

namespace Quenby.Game;

/// <summary>
/// The asset packages (levels, balls, skyboxes, audio clips) and their main package "Android".
/// </summary>
/// <remarks>
/// For now the game ships no packages: the preload is told there are none, one frame after it
/// asks, as a real package search would answer. The package loader replaces this body with
/// the same calls.
/// </remarks>
public sealed class ABPageMgr : SingletonMono<ABPageMgr>, IPackagePreloader
{
    /// <summary>Name of the main package on every host.</summary>
    public string MainABPageName => "Android";

    public void judgePlatform(Action<int> callBack)
    {
        ArgumentNullException.ThrowIfNull(callBack);
        StartRoutine(judgeMainPack(callBack));
    }

    public void init(Action callBack) => ArgumentNullException.ThrowIfNull(callBack);

    private static IEnumerator judgeMainPack(Action<int> callBack)
    {
        yield return null;
        callBack(0);
    }
}
