using System.Collections;
using Quenby.Platform.Assets;
using Quenby.Platform.Audio;
using Quenby.Platform.Logging;
using Quenby.Platform.Rendering;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>
/// The asset packages (levels, balls, skyboxes, audio clips) in the streaming-assets folder and
/// their main package "Android", whose manifest lists every package. The preload opens them all
/// once; they stay open for the run and hand out assets by package and asset name.
/// </summary>
/// <remarks>
/// A package that cannot be read is reported on the log with its location, once, and then
/// counts as done: the preload still gets its callback and moves on, and assets from it load as
/// none. An asset that cannot be read or built is reported once, naming the package and the
/// entry, and loads as none from then on.
/// </remarks>
public sealed class ABPageMgr : SingletonMono<ABPageMgr>, IPackagePreloader
{
    /// <summary>The content server's folder of this product, under the content base address.</summary>
    public const string WebFolder = "file/wechat/Quenby/v105/wechat.Quenby.v105.res/StreamingAssets/";

    private const string ManifestAsset = "AssetBundleManifest";

    public AssetPackage? mainPage;
    public AssetManifest? abManifest;
    public string webPath = (StreamingAssets.ContentBaseAddress?.AbsoluteUri ?? string.Empty) + WebFolder;
    public string pagePath = StreamingAssets.Path;

    /// <summary>Open packages by name; a name mapped to none is being opened asynchronously.</summary>
    public readonly Dictionary<string, AssetPackage?> abPageDic = new(StringComparer.Ordinal);

    /// <summary>Asynchronous load sequences; each yields the name of the package it waits for.</summary>
    public readonly List<IEnumerator<string>> ieList = new();

    public bool isAnsycLoadMainPage;

    // Packages that failed to open: waits on them end, so nothing waits for a package that will never come.
    private readonly HashSet<string> _failed = new(StringComparer.Ordinal);

    // Assets whose failure has been told, so that a load asked for every frame logs once.
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    static ABPageMgr()
    {
        // The packages hold the game's audio clips as WAV or OGG files, skins' and skies' pictures
        // as PNG files and sky materials as JSON.
        AssetPackage.RegisterLoader([".wav", ".ogg"], entry => AudioClip.FromBytes(entry.AssetName, entry.Bytes));
        PackageLoaders.Register();
    }

    /// <summary>Name of the main package on every host.</summary>
    public string MainABPageName => "Android";

    protected override void OnFrame() => DetectionLoadingCompleted();

    // ---- preload ----

    /// <summary>Opens the main package and reports how many packages its manifest lists (0 when it cannot be read).</summary>
    public void judgePlatform(Action<int> callBack)
    {
        ArgumentNullException.ThrowIfNull(callBack);
        StartRoutine(judgeMainPack(callBack));
    }

    /// <summary>Opens every listed package in turn, calling back once for each.</summary>
    public void init(Action callBack)
    {
        ArgumentNullException.ThrowIfNull(callBack);
        StartRoutine(loadMainPack(callBack));
    }

    private IEnumerator judgeMainPack(Action<int> callback)
    {
        // A main package opened already (by a synchronous load) is used as it is, not opened twice.
        if (mainPage is not null)
        {
            yield return null;
            callback(abManifest!.GetAllAssetBundles().Length);
            yield break;
        }
        var open = PackageSource.OpenAsync(MainABPageName, Location(MainABPageName));
        yield return new WaitTask(open);
        if (TakeMain(open)) callback(abManifest!.GetAllAssetBundles().Length);
        else callback(0);
    }

    private IEnumerator loadMainPack(Action callback)
    {
        if (abManifest is null) yield break;
        foreach (var name in abManifest.GetAllAssetBundles())
        {
            // A package opened by another caller first is kept as it is and still counts, so the
            // preload always gets one callback per listed package.
            if (abPageDic.TryGetValue(name, out var present))
            {
                if (present is null) yield return new WaitUntil(() => abPageDic.GetValueOrDefault(name) is not null || _failed.Contains(name));
                callback();
                continue;
            }
            var open = PackageSource.OpenAsync(name, Location(name));
            yield return new WaitTask(open);
            var package = Take(open, name);
            callback();
            if (package is null) continue;
            // A synchronous load may have opened it while this one was under way: keep that one.
            if (abPageDic.GetValueOrDefault(name) is null) abPageDic[name] = package;
            else package.Unload();
        }
    }

    // ---- synchronous loads ----

    /// <summary>Makes sure the package and all its dependencies are open.</summary>
    public void LoadABPage(string pageName)
    {
        ArgumentNullException.ThrowIfNull(pageName);
        if (mainPage is null && !_failed.Contains(MainABPageName))
        {
            try
            {
                SetMain(PackageSource.Open(MainABPageName, Location(MainABPageName)));
            }
            catch (AssetPackageException e)
            {
                Fail(MainABPageName, e);
            }
        }
        if (abManifest is not null)
        {
            var dependencies = abManifest.DependenciesOf(pageName);
            for (int i = 0; i < dependencies.Count; i++) OpenNow(dependencies[i]);
        }
        OpenNow(pageName);
    }

    /// <summary>
    /// The asset from the package, or none when the package or asset is missing. Asked for as a
    /// <see cref="GameObject"/>, a template asset comes as a fresh instance in the scene each time;
    /// any other kind (a sky material, a clip) is the one asset itself.
    /// </summary>
    public T? LoadABPageRes<T>(string pageName, string resName) where T : class =>
        LoadABPageRes(pageName, resName, typeof(T)) as T;

    public object? LoadABPageRes(string pageName, string resName) => LoadABPageRes(pageName, resName, typeof(object));

    /// <summary>
    /// Starts reading the template <paramref name="resName"/> of an open package on a worker
    /// thread, so the load that later makes an instance of it does not parse it then. A package
    /// not open yet is not opened for it; nothing happens for a template missing. Once it is read
    /// (at once for one read before), <paramref name="whenRead"/> is given it on a worker thread,
    /// for work its instances will want done ahead; it must touch no scene.
    /// </summary>
    public void PrepareTemplate(string pageName, string resName, Action<Template>? whenRead = null)
    {
        if (abPageDic.GetValueOrDefault(pageName) is not { IsClosed: false } package) return;
        var reading = package.Prepare(resName, typeof(Template));
        if (whenRead is null || reading is null) return;
        reading.ContinueWith(read =>
        {
            if (read.IsCompletedSuccessfully && read.Result is Template template) whenRead(template);
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    public object? LoadABPageRes(string pageName, string resName, Type resType)
    {
        LoadABPage(pageName);
        var package = abPageDic.GetValueOrDefault(pageName);
        return package is null ? null : LoadFrom(package, resName, resType);
    }

    private object? LoadFrom(AssetPackage package, string resName, Type resType)
    {
        try
        {
            // An untyped request takes the asset as its raw bytes.
            if (resType == typeof(object)) return package.LoadAsset(resName, typeof(byte[]));
            if (resType == typeof(GameObject)) return package.LoadAsset<Template>(resName)?.Instantiate();
            return package.LoadAsset(resName, resType);
        }
        catch (Exception e) when (e is AssetPackageException or TemplateException)
        {
            if (_reported.Add(e.Message))
                Log.Error($"{e.Message} The asset \"{resName}\" of the package \"{package.Name}\" is left out.");
            return null;
        }
    }

    // ---- asynchronous loads ----

    /// <summary>Opens the package and its dependencies without blocking, then calls back.</summary>
    public void LoadABPageAsync(string pageName, Action callback)
    {
        ArgumentNullException.ThrowIfNull(pageName);
        ArgumentNullException.ThrowIfNull(callback);
        var sequence = IE_LoadABPage(pageName, callback);
        if (sequence.MoveNext()) ieList.Add(sequence);
    }

    public void LoadABPageResAsync<T>(string pageName, string resName, Action<T?> callback) where T : class =>
        LoadABPageResAsync(pageName, resName, typeof(T), asset => callback(asset as T));

    public void LoadABPageResAsync(string pageName, string resName, Action<object?> callback) =>
        LoadABPageResAsync(pageName, resName, typeof(object), callback);

    public void LoadABPageResAsync(string pageName, string resName, Type resType, Action<object?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        LoadABPageAsync(pageName, () => StartRoutine(LoadAssetLater(pageName, resName, resType, callback)));
    }

    /// <summary>Starts opening one package file without blocking.</summary>
    public void LoadABFromFileAsync(string path, string name, bool isMainPage) => StartRoutine(IE_LoadABAsync(path, name, isMainPage));

    /// <summary>Lets each waiting load sequence take its next step when its package is there. Runs every frame.</summary>
    public void DetectionLoadingCompleted()
    {
        for (int i = 0; i < ieList.Count; i++)
        {
            var sequence = ieList[i];
            if (!IsReady(sequence.Current)) continue;
            // The sequence that moves up into a removed one's place is looked at next frame.
            if (!sequence.MoveNext()) ieList.RemoveAt(i);
        }
    }

    // ---- unloading ----

    /// <summary>Closes the package if it is open (assets taken from it stay alive) and forgets it.</summary>
    public void UnloadABPackage(string pageName)
    {
        if (abPageDic.TryGetValue(pageName, out var package) && package is not null)
        {
            package.Unload();
            abPageDic.Remove(pageName);
        }
    }

    /// <summary>Closes every open package, keeping loaded assets alive, and forgets them.</summary>
    public void UnloadAllABPackage()
    {
        foreach (var package in AssetPackage.OpenPackages()) package.Unload();
        mainPage = null;
        abPageDic.Clear();
        // The main package is gone, so the next asynchronous load must open it again; packages
        // that failed are tried again too.
        isAnsycLoadMainPage = false;
        _failed.Clear();
    }

    // ---- the steps ----

    private IEnumerator<string> IE_LoadABPage(string pageName, Action callback)
    {
        if (mainPage is null && !isAnsycLoadMainPage)
        {
            StartRoutine(IE_LoadABAsync(pagePath, MainABPageName, true));
            isAnsycLoadMainPage = true;
        }
        yield return MainABPageName;
        if (abManifest is not null)
        {
            foreach (var dependency in abManifest.GetAllDependencies(pageName))
            {
                if (!abPageDic.ContainsKey(dependency)) StartRoutine(IE_LoadABAsync(pagePath, dependency, false));
                yield return dependency;
            }
        }
        if (!abPageDic.ContainsKey(pageName)) StartRoutine(IE_LoadABAsync(pagePath, pageName, false));
        yield return pageName;
        callback();
    }

    private IEnumerator IE_LoadABAsync(string path, string name, bool isMainPage)
    {
        if (!isMainPage) abPageDic[name] = null;
        var open = PackageSource.OpenAsync(name, StreamingAssets.Combine(path, name));
        yield return new WaitTask(open);
        if (isMainPage)
        {
            TakeMain(open);
            yield break;
        }
        var package = Take(open, name);
        if (package is not null) abPageDic[name] = package;
        else abPageDic.Remove(name);
    }

    private IEnumerator LoadAssetLater(string pageName, string resName, Type resType, Action<object?> callback)
    {
        yield return null;
        var package = abPageDic.GetValueOrDefault(pageName);
        object? asset = null;
        if (package is not null)
        {
            asset = LoadFrom(package, resName, resType);
        }
        callback(asset);
    }

    private bool IsReady(string waitingFor) =>
        waitingFor == MainABPageName
            ? mainPage is not null || _failed.Contains(MainABPageName)
            : abPageDic.GetValueOrDefault(waitingFor) is not null || _failed.Contains(waitingFor);

    private void OpenNow(string name)
    {
        // A package that failed has been reported; it is not tried on every load.
        if (abPageDic.ContainsKey(name) || _failed.Contains(name)) return;
        try
        {
            abPageDic[name] = PackageSource.Open(name, Location(name));
        }
        catch (AssetPackageException e)
        {
            Fail(name, e);
        }
    }

    private bool TakeMain(Task<AssetPackage> open)
    {
        var package = Take(open, MainABPageName);
        if (package is null) return mainPage is not null;
        if (mainPage is not null)
        {
            // Opened synchronously meanwhile: one main package is enough.
            package.Unload();
            return true;
        }
        try
        {
            SetMain(package);
            return true;
        }
        catch (AssetPackageException e)
        {
            package.Unload();
            Fail(MainABPageName, e);
            return false;
        }
    }

    private void SetMain(AssetPackage package)
    {
        var text = package.LoadAsset<string>(ManifestAsset)
            ?? throw new AssetPackageException(package.Location, $"{package.Location} holds no \"{ManifestAsset}\".");
        abManifest = AssetManifest.Parse(text, package.Location + "/" + ManifestAsset);
        mainPage = package;
        _failed.Remove(MainABPageName);
    }

    private AssetPackage? Take(Task<AssetPackage> open, string name)
    {
        if (open.IsCompletedSuccessfully) return open.Result;
        var error = open.Exception?.InnerException;
        if (error is AssetPackageException failure) Fail(name, failure);
        else Fail(name, new AssetPackageException(Location(name), $"{Location(name)}: {error?.Message ?? "the open was cancelled"}", error));
        return null;
    }

    private void Fail(string name, AssetPackageException error)
    {
        _failed.Add(name);
        Log.Error("Asset package " + name + " cannot be opened: " + error.Message);
    }

    private string Location(string name) => StreamingAssets.Combine(pagePath, name);
}
