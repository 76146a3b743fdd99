using Quenby.Platform.Assets;
using Quenby.Platform.Hosts;
using Quenby.Platform.Runtime;
using Quenby.Platform.Storage;

namespace Quenby.Game.Tests;

/// <summary>
/// A fresh run of the game for one test: a headless engine, an empty data folder (so an empty
/// store), an empty resources folder the test can fill, and no single instance left from before.
/// </summary>
public sealed class GameWorld : IDisposable
{
    private readonly string _dataBefore;

    public GameWorld()
    {
        Folder = Directory.CreateTempSubdirectory("quenby-world").FullName;
        _dataBefore = DataPaths.DataDirectory;
        DataPaths.DataDirectory = Path.Combine(Folder, "data");
        Directory.CreateDirectory(ResourcesFolder);
        Resources.Root = ResourcesFolder;
        GameConfigDataBase.dataDic.Clear();
        SingletonRegistry.ResetAll();
        StreamingAssets.Reset();
        Host = new HeadlessHost();
        Application.SystemLanguage = "en-US";
        Application.Platform = RuntimePlatform.Desktop;
    }

    public HeadlessHost Host { get; }

    public string Folder { get; }

    public string ResourcesFolder => Path.Combine(Folder, "resources");

    /// <summary>The folder of the repository (for content and code scans).</summary>
    public static string RepoRoot { get; } = FindRoot();

    /// <summary>Reads the built-in resources the game ships instead of the empty folder.</summary>
    public void UseShippedResources()
    {
        Resources.Root = Resources.DefaultRoot();
        GameConfigDataBase.dataDic.Clear();
    }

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

    private static string FindRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Quenby.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("Quenby.sln not found above the test folder.");
    }

    /// <summary>Writes a built-in resource file (path relative to the resources folder, with its extension).</summary>
    public void Resource(string path, string text)
    {
        var file = Path.Combine(ResourcesFolder, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        Resources.ClearCache();
    }

    /// <summary>Ball and skybox tables with the given numbers of records.</summary>
    public void Tables(int balls, int skys)
    {
        Resource("Excels/balls.csv", Table(balls));
        Resource("Excels/skys.csv", Table(skys));
        GameConfigDataBase.dataDic.Clear();
    }

    private static string Table(int rows)
    {
        var text = "id,name,is_unlock,unlock_type,unlock_price\nid,name,unlocked,type,price\n";
        for (int i = 1; i <= rows; i++) text += $"{i},Item_{i},{(i == 1 ? "TRUE" : "FALSE")},0,100\n";
        return text;
    }

    public void Dispose()
    {
        foreach (var package in AssetPackage.OpenPackages()) package.Unload();
        Host.Dispose();
        GameBoot.ForgetGame();
        Resources.Root = Resources.DefaultRoot();
        DataPaths.DataDirectory = _dataBefore;
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
