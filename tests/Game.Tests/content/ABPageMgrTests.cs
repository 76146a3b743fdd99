/*
 * Exercises the package manager against a small set of packages built on disk: base, ball that
 * needs base, and level that needs ball. The constructor writes the source files, packs them and
 * points StreamingAssets at the result, and xUnit makes a new instance for each test, so damage
 * one test does to the files does not reach the next. Asynchronous tests start a load, then drive
 * the game with RunUntil until their callback counters show the end. Several then run a few more
 * frames, so that late additions or repeated callbacks show before the checks.
 */
using System.IO.Compression;
using Quenby.Platform.Assets;
using Quenby.Platform.Logging;
using Quenby.Platform.Scene;
using Quenby.Tools.Packer;

namespace Quenby.Game.Tests.content;

public sealed class ABPageMgrTests : GameRun
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quenby-packages").FullName;
    private readonly string _out;

    public ABPageMgrTests()
    {
        // The sources and the packed output are separate directories under _dir, so a test can
        // pack a source directory again after the constructor has finished.
        var content = Path.Combine(_dir, "content");
        Directory.CreateDirectory(content);
        File.WriteAllText(Path.Combine(content, "packages.json"),
            """{"packages":[{"name":"base"},{"name":"level","dependencies":["ball"]},{"name":"ball","dependencies":["base"]}]}""");
        Write(content, "base", "Shared.txt", "shared");
        Write(content, "ball", "Ball_01.json", """{"name":"Ball_01"}""");
        // Plain text is enough here, because the tests only take this entry as raw bytes and do
        // not decode it.
        Write(content, "ball", "Ball_01.png", "not really a picture");
        Write(content, "level", "Level1.json", """{"name":"Level1","children":[{"name":"Floor"}]}""");
        _out = Path.Combine(_dir, "StreamingAssets");
        ContentPacker.PackAll(content, _out);
        StreamingAssets.Path = _out;
    }

    public override void Dispose()
    {
        // The base class is torn down before the directory is deleted, so its teardown still finds
        // the package files in place.
        base.Dispose();
        Directory.Delete(_dir, true);
    }

    private static void Write(string content, string package, string file, string text)
    {
        // CreateDirectory does nothing when the directory exists, which lets ball receive its
        // second file.
        Directory.CreateDirectory(Path.Combine(content, package));
        File.WriteAllText(Path.Combine(content, package, file), text);
    }

    /// <summary>
    /// Level stands before the ball package it depends on, so this order differs from the
    /// dependency order (base, ball, level) and a check against it can tell the two apart.
    /// </summary>
    private static readonly string[] s_manifestOrder = ["base", "level", "ball"];

    /// <summary>Runs the preload as the loading procedure does; returns the count and the open packages seen at each callback.</summary>
    private (int Count, List<string[]> SeenAtCallback) Preload(ABPageMgr pages)
    {
        // Starts at -1 to mean that judgePlatform has not called back yet; 0 is a real answer,
        // meaning there is nothing to load.
        int count = -1;
        var seen = new List<string[]>();
        pages.judgePlatform(n =>
        {
            count = n;
            // ToArray takes a snapshot at the moment of the callback, since the dictionary goes on
            // changing. A name whose value is null does not count as open. With a count of 0, init
            // is not called at all.
            if (n > 0) pages.init(() => seen.Add(pages.abPageDic.Where(p => p.Value is not null).Select(p => p.Key).ToArray()));
        });
        // Ends at once on a count of 0, otherwise when the callbacks equal the count; while the
        // count is still -1 neither side holds.
        Assert.True(RunUntil(() => count == 0 || (count > 0 && seen.Count == count)), "the preload did not finish");
        return (count, seen);
    }

    [Fact]
    public void PreloadReportsTheManifestCountThenOneCallbackPerPackageInManifestOrder()
    {
        var pages = ABPageMgr.Instance;
        var (count, seen) = Preload(pages);

        // With three packages, the expected snapshots are empty, then base, then base and level.
        Assert.Equal(3, count);
        // The callback comes just before its package is added: the k-th sees the first k-1.
        for (int k = 0; k < seen.Count; k++) Assert.Equal(s_manifestOrder[..k], seen[k]);
        // The last package is added only after its callback, so the full dictionary can be checked
        // only some frames later.
        Host.RunFrames(2);
        Assert.Equal(s_manifestOrder, pages.abPageDic.Keys);
        Assert.NotNull(pages.mainPage);
    }

    [Fact]
    public void PackageAlreadyOpenIsKeptAndStillCounted()
    {
        var pages = ABPageMgr.Instance;
        // Opens base ahead of the preload and keeps the references, so the checks below can
        // compare identity and not just names.
        pages.LoadABPage("base");
        var opened = pages.abPageDic["base"];
        var main = pages.mainPage;

        var (count, seen) = Preload(pages);

        Assert.Equal(3, seen.Count);
        Assert.Same(opened, pages.abPageDic["base"]);
        Assert.Same(main, pages.mainPage);
        Assert.Single(AssetPackage.OpenPackages(), p => p.Name == "base");
        Assert.Equal(3, count);
    }

    [Fact]
    public void ASynchronousLoadDuringThePreloadLeavesOneCopyOfEachPackage()
    {
        var pages = ABPageMgr.Instance;
        int count = -1, loaded = 0;
        pages.judgePlatform(n =>
        {
            count = n;
            pages.init(() => loaded++);
        });
        // No frame is run between starting the preload and this call, so the synchronous load of
        // ball, with its dependency base, overlaps the asynchronous one.
        var ball = pages.LoadABPageRes<Template>("ball", "Ball_01");
        Assert.True(RunUntil(() => count == 3 && loaded == 3));
        Host.RunFrames(2);

        Assert.NotNull(ball);
        Assert.All(AssetPackage.OpenPackages().GroupBy(p => p.Name), group => Assert.Single(group));
        // Three listed packages plus the main one that holds the manifest.
        Assert.Equal(4, AssetPackage.OpenPackages().Length);
    }

    [Fact]
    public void AfterEveryPackageIsUnloadedAnAsynchronousLoadOpensThemAgain()
    {
        var pages = ABPageMgr.Instance;
        int first = 0, second = 0;
        pages.LoadABPageAsync("level", () => first++);
        Assert.True(RunUntil(() => first == 1));
        // This closes the main package too, as the empty list shows, so the next load has to open
        // the manifest again.
        pages.UnloadAllABPackage();
        Assert.Empty(AssetPackage.OpenPackages());

        pages.LoadABPageAsync("level", () => second++);
        Assert.True(RunUntil(() => second == 1, seconds: 3), "the load after unloading every package never called back");
        Assert.NotNull(pages.mainPage);
        Assert.NotNull(pages.abPageDic["level"]);
    }

    [Fact]
    public void TwoAsyncLoadsOfOnePackageBothCallBackAndOpenItOnce()
    {
        var pages = ABPageMgr.Instance;
        int first = 0, second = 0;
        pages.LoadABPageAsync("level", () => first++);
        pages.LoadABPageAsync("level", () => second++);
        Assert.True(RunUntil(() => first + second == 2));
        Host.RunFrames(3);

        // A sum of 2 could also be one callback run twice and the other not at all, so each
        // counter is checked by itself.
        Assert.Equal((1, 1), (first, second));
        Assert.Single(AssetPackage.OpenPackages(), p => p.Name == "level");
        // Dependencies come first: level needs ball, ball needs base.
        Assert.All(["base", "ball", "level"], name => Assert.NotNull(pages.abPageDic[name]));
        Assert.Empty(pages.ieList);
    }

    [Fact]
    public void AsyncAssetLoadHandsOverTheAssetOrNone()
    {
        var pages = ABPageMgr.Instance;
        Template? level = null;
        bool gotMissing = false;
        // The starting text shows that the callback really passed null, and gotMissing shows that
        // it ran.
        string? missing = "unset";
        pages.LoadABPageResAsync<Template>("level", "Level1", t => level = t);
        pages.LoadABPageResAsync<string>("base", "Nothing", t => { gotMissing = true; missing = t; });
        Assert.True(RunUntil(() => level is not null && gotMissing));
        Assert.Null(missing);
    }

    [Fact]
    public void SyncLoadsFindAssetsByNameAndKindAndNoneForAMissingOne()
    {
        var pages = ABPageMgr.Instance;
        var ball = pages.LoadABPageRes<Template>("ball", "Ball_01");
        // The package holds Ball_01 as both .json and .png; the requested type decides which one
        // is found.
        var texture = pages.LoadABPageRes<byte[]>("ball", "Ball_01");

        Assert.NotNull(ball);
        Assert.NotNull(texture);
        Assert.Null(pages.LoadABPageRes<Template>("ball", "Ball_99"));
        Assert.Null(pages.LoadABPageRes<Template>("nosuchpackage", "Ball_01"));
        // The dependency of ball was opened with it.
        Assert.NotNull(pages.abPageDic["base"]);
    }

    [Fact]
    public void UnloadingClosesPackagesButKeepsTakenAssets()
    {
        var pages = ABPageMgr.Instance;
        var text = pages.LoadABPageRes<string>("base", "Shared");
        pages.UnloadABPackage("base");
        Assert.False(pages.abPageDic.ContainsKey("base"));
        // The string was taken before its package closed and must stay usable.
        Assert.Equal("shared", text);

        pages.LoadABPage("level");
        pages.UnloadAllABPackage();
        Assert.Empty(pages.abPageDic);
        Assert.Empty(AssetPackage.OpenPackages());
    }

    public static TheoryData<string, string> BrokenPackages => new()
    {
        { "Android", "missing" },
        { "Android", "garbage" },
        { "ball", "missing" },
        { "ball", "garbage" },
    };

    [Theory]
    [MemberData(nameof(BrokenPackages))]
    public void ABrokenPackageIsReportedByFileAndThePreloadStillFinishes(string package, string damage)
    {
        // The full path is kept because the log check below looks for it in the error message.
        var file = Path.Combine(_out, package);
        if (damage == "missing") File.Delete(file);
        else File.WriteAllText(file, "this is not a zip archive");
        using var log = Log.Capture();

        var (count, seen) = Preload(ABPageMgr.Instance);

        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(file));
        if (package == "Android")
        {
            Assert.Equal(0, count);
        }
        else
        {
            // The broken ball still gets its callback, so the number of callbacks matches the
            // manifest and the preload can end.
            Assert.Equal(3, seen.Count);
            // Assets of a broken package load as none.
            Assert.Null(ABPageMgr.Instance.LoadABPageRes<Template>("ball", "Ball_01"));
        }
    }

    [Fact]
    public void AsyncLoadOfAMissingPackageStillCallsBack()
    {
        // The package asked for is intact; it is its dependency ball that is gone.
        File.Delete(Path.Combine(_out, "ball"));
        using var log = Log.Capture();
        bool done = false;
        ABPageMgr.Instance.LoadABPageAsync("level", () => done = true);
        Assert.True(RunUntil(() => done));
    }

    [Fact]
    public void AManifestWithoutItsAssetIsReported()
    {
        // The main package becomes a valid archive holding only Shared.txt, so it opens and the
        // failure comes from the missing manifest entry.
        File.WriteAllBytes(Path.Combine(_out, "Android"), ContentPacker.Pack(Path.Combine(_dir, "content", "base")));
        using var log = Log.Capture();
        var (count, _) = Preload(ABPageMgr.Instance);
        Assert.Equal(0, count);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("AssetBundleManifest"));
    }
}
