using System.Diagnostics;
using Quenby.Game;
using Quenby.Platform.Assets;
using Quenby.Platform.Hosts;
using Quenby.Platform.Scene;

namespace Quenby.Bench;

/// <summary>
/// Content loading: the preload of every shipped package (main package, manifest, each listed
/// package, as the loading screen runs it) and the first read of the four designer tables.
/// </summary>
public sealed class ContentBench : IBenchSection
{
    public string Name => "content";

    public void Run(BenchTable table)
    {
        using var host = new HeadlessHost(frameSeconds: 1f / 60f);
        var preloads = new List<double>();
        for (int round = 0; round < 7; round++) preloads.Add(Preload(host));
        double first = preloads[0];
        preloads.Sort();
        table.Add(Name, "preload of all packages, first: ms", first.ToString("0.0"), "< 1000", first < 1000);
        table.Add(Name, "preload of all packages, median of 7: ms", preloads[3].ToString("0.0"), "< 1000", preloads[3] < 1000);
        long bytes = 0;
        foreach (var file in Directory.EnumerateFiles(StreamingAssets.Path)) bytes += new FileInfo(file).Length;
        table.Add(Name, "packages on disk: KiB", (bytes / 1024.0).ToString("0"));

        // The launch reads the tables after the engine has read files and resources already; the
        // first read here pays the same, so the figure is the tables' own cost plus their JIT.
        Resources.LoadText("Fonts/SIMHEI");
        var reads = new List<double>();
        for (int round = 0; round < 9; round++) reads.Add(ReadTables());
        double cold = reads[0];
        reads.Sort();
        // The first read of the process also compiles the reader and the record setters; reported, not judged.
        table.Add(Name, "four tables, first read (with JIT): ms", cold.ToString("0.00"));
        table.Add(Name, "four tables, median of 9 fresh reads: ms", reads[4].ToString("0.00"), "< 5", reads[4] < 5);
    }

    private static double Preload(HeadlessHost host)
    {
        var pages = new GameObject("ABPageMgr").AddComponent<ABPageMgr>();
        int expected = -1, loaded = 0;
        var clock = Stopwatch.StartNew();
        pages.judgePlatform(count =>
        {
            expected = count;
            if (count > 0) pages.init(() => loaded++);
        });
        while (expected < 0 || loaded < expected)
        {
            host.Step();
            if (clock.Elapsed.TotalSeconds > 30) throw new TimeoutException("the preload did not finish in 30 s");
        }
        // The last package is added right after its callback, on the same step.
        double ms = clock.Elapsed.TotalMilliseconds;
        if (expected == 0) throw new InvalidOperationException("no packages were found in " + StreamingAssets.Path);
        foreach (var package in AssetPackage.OpenPackages()) package.Unload();
        GameObject.Destroy(pages.GameObject);
        host.Step();
        return ms;
    }

    private static double ReadTables()
    {
        GameConfigDataBase.dataDic.Clear();
        var clock = Stopwatch.StartNew();
        GameConfigDataBase.GetConfigDatas<balls>();
        GameConfigDataBase.GetConfigDatas<skys>();
        GameConfigDataBase.GetConfigDatas<Turntable>();
        GameConfigDataBase.GetConfigDatas<LanguageConfig>();
        return clock.Elapsed.TotalMilliseconds;
    }
}
