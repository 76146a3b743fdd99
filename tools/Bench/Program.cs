namespace Quenby.Bench;

/// <summary>
/// Whole-frame benchmarks of the engine and the game, printed as a table.
/// Run: <c>dotnet run -c Release --project tools/Bench [-- section ...]</c>; with no section named, all run.
/// </summary>
public static class Program
{
    /// <summary>Every section, by the name used on the command line.</summary>
    private static readonly IBenchSection[] Sections =
    [
        new FrameLoopBench(),
        new PhysicsBench(),
        new ContentBench(),
        new TweenBench(),
        new RenderBench(),
        new UIBench(),
        new SaveBench(),
        // Last: these boot the whole game in this process or beside it.
        new PlayBench(),
        new StartupBench(),
        new WorldFrameBench(),
        new ZipBombBench(),
        new HungPublisherBench(),
    ];

    public static int Main(string[] args)
    {
        if (args is [StartupBench.WindowPlayChild]) return StartupBench.RunWindowPlayChild();
        if (args is [WorldFrameBench.Child, _]) return WorldFrameBench.RunChild(args);
        var wanted = new HashSet<string>(args, StringComparer.OrdinalIgnoreCase);
        // A number names the one level the worlds section plays.
        foreach (var arg in args)
            if (int.TryParse(arg, out int level) && Sections.OfType<WorldFrameBench>().FirstOrDefault() is { } worlds) worlds.Level = level;
        var table = new BenchTable();
        foreach (var section in Sections)
        {
            if (wanted.Count > 0 && !wanted.Contains(section.Name)) continue;
            section.Run(table);
        }
        table.Print(Console.Out);
        return table.AllPassed ? 0 : 1;
    }
}
