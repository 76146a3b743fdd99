using Quenby.Platform.Assets;
using Quenby.Platform.Hosts;

namespace Quenby.Game.Tests;

/// <summary>
/// A fresh headless engine with no single instances left from an earlier test, the shipped
/// resources and tables, and packages read from <see cref="StreamingAssets.Path"/>.
/// </summary>
public class GameRun : IDisposable
{
    public GameRun()
    {
        SingletonRegistry.ResetAll();
        GameConfigDataBase.dataDic.Clear();
        StreamingAssets.Reset();
        Host = new HeadlessHost();
    }

    public HeadlessHost Host { get; }

    /// <summary>The folder of the repository (for content and code scans).</summary>
    public static string RepoRoot { get; } = FindRoot();

    /// <summary>
    /// Steps frames until the condition holds, giving worker threads (package opens) real time
    /// between frames; false when it does not hold within <paramref name="seconds"/>.
    /// </summary>
    public bool RunUntil(Func<bool> condition, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) return false;
            Host.Step();
            if (!condition()) Thread.Sleep(1);
        }
        return true;
    }

    public virtual void Dispose()
    {
        foreach (var package in AssetPackage.OpenPackages()) package.Unload();
        Host.Dispose();
        SingletonRegistry.ResetAll();
        GameConfigDataBase.dataDic.Clear();
        StreamingAssets.Reset();
        Resources.Root = Resources.DefaultRoot();
        GC.SuppressFinalize(this);
    }

    private static string FindRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Quenby.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("Quenby.sln not found above the test folder.");
    }
}
