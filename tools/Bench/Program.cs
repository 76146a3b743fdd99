namespace Quenby.Bench;

/// <summary>
/// Whole-frame benchmarks of the engine and the game, printed as a table.
/// Run: <c>dotnet run -c Release --project tools/Bench [-- section ... [--levels 1,17|1-5|all] [--spacing-ms 2] [--pairs]]</c>;
/// with no section named, all run but "human" (the human-model players' win rates,
/// <c>-- human [--runs N] [--levels 1-5|all] [--keys]</c>) and "courses" (the autopilot's times on every level,
/// <c>-- courses [--levels 6-20] [--runs N] [--fps 60,30,144]</c>); the options are read by <see cref="BenchOptions"/>.
/// </summary>
public static class Program
{
    // Before the list below, which holds it: static fields are set in the order written.
    private static readonly HumanPlayBench Human = new();
    private static readonly CourseBench Courses = new();
    private static readonly RepeatBench Repeat = new();

    /// <summary>Every section, by the name used on the command line.</summary>
    private static readonly IBenchSection[] Sections =
    [
        new FrameLoopBench(),
        new PhysicsBench(),
        new ContentBench(),
        new TweenBench(),
        new RenderBench(),
        new SkyBench(),
        new UIBench(),
        new SaveBench(),
        // Last: these boot the whole game in this process or beside it.
        new PlayBench(),
        new LevelChangeBench(),
        new StartupBench(),
        new WorldFrameBench(),
        new FrameHoldBench(),
        new ZipBombBench(),
        new HungPublisherBench(),
        // Only when named: many games played through, no target.
        Human,
        // Only when named: every level played through, no target.
        Courses,
        // Only when named: one play in three processes, told as fingerprints that must agree.
        Repeat,
    ];

    public static int Main(string[] args)
    {
        if (args is [StartupBench.WindowPlayChild]) return StartupBench.RunWindowPlayChild();
        if (args is [LevelChangeBench.Child, ..]) return LevelChangeBench.RunChild(args[1..]);
        if (args is [WorldFrameBench.Child, _]) return WorldFrameBench.RunChild(args);
        if (args is [FrameHoldBench.Child, ..]) return FrameHoldBench.RunChild(args);
        if (args is [LevelDrawChild.Argument, var drawn, ..]) return LevelDrawChild.Run(int.Parse(drawn, System.Globalization.CultureInfo.InvariantCulture), args.Length > 2 ? args[2] : null);
        if (args is [RepeatBench.Child, _, _]) return RepeatBench.RunChild(args);
        if (args is [LongCourse.Command, ..]) return LongCourse.Write(args[1..]);
        if (args is [ContactSheet.Child, ..]) return ContactSheet.RunChild(args);
        if (args is [ContactSheet.Command, ..]) return ContactSheet.Write(args[1..]);
        var rest = new List<string>(args);
        if (BenchOptions.Parse(rest, out string? error) is null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        var wanted = new HashSet<string>(rest, StringComparer.OrdinalIgnoreCase);
        var table = new BenchTable();
        foreach (var section in Sections)
        {
            if (wanted.Count > 0 ? !wanted.Contains(section.Name) : ReferenceEquals(section, Human) || ReferenceEquals(section, Courses) || ReferenceEquals(section, Repeat)) continue;
            section.Run(table);
        }
        table.Print(Console.Out);
        return table.AllPassed ? 0 : 1;
    }
}
