namespace Quenby.Bench;

/// <summary>
/// Whole-frame benchmarks of the engine and the game, printed as a table.
/// Run: <c>dotnet run -c Release --project tools/Bench [-- section ... [--levels 1,17] [--spacing-ms 2]]</c>; with no section named, all run.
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
        // Last: these boot the whole game in this process or beside it.
        new PlayBench(),
        new LevelChangeBench(),
        new StartupBench(),
    ];

    public static int Main(string[] args)
    {
        if (args is [StartupBench.WindowPlayChild]) return StartupBench.RunWindowPlayChild();
        if (args is [LevelDrawChild.Argument, var drawn, ..]) return LevelDrawChild.Run(int.Parse(drawn, System.Globalization.CultureInfo.InvariantCulture), args.Length > 2 ? args[2] : null);
        if (args is [LongCourse.Command, ..]) return LongCourse.Write(args[1..]);
        var options = BenchOptions.Parse(args);
        var wanted = new HashSet<string>(options.Sections, StringComparer.OrdinalIgnoreCase);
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
