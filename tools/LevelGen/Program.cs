namespace Quenby.Tools.LevelGen;

/// <summary>
/// Writes the level templates of package "level" from the course descriptions in
/// tools/LevelGen/courses: <c>dotnet run --project tools/LevelGen [content-dir]</c>;
/// <c>-- kinds</c> lists the kinds of line a description may hold; <c>-- stats</c> prints a table of the courses;
/// <c>[content-dir] --from DIR</c> reads other descriptions, <c>--other-lanes</c> routes the autopilot through each fork's other lane;
/// <c>-- preview [out.png] [--level N] [--from PATH]</c> draws the levels (see <see cref="Preview(string, string[])"/>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string root = RepositoryRoot();
        if (args is ["kinds"])
        {
            foreach (var kind in LineKinds.All.Values.Prepend(LineKinds.Palette))
                Console.WriteLine($"{kind.Name} {kind.Usage}\n    {kind.Help}");
            return 0;
        }
        try
        {
            if (args.Length > 0 && args[0] == "preview") return Preview(root, args[1..]);
            if (args.Length > 0 && args[0] == "stats") return Stats(root, args[1..]);
            string? content = null, from = null;
            bool otherLanes = false;
            for (int i = 0; i < args.Length; i++)
            {
                switch (args[i])
                {
                    case "--from" when i + 1 < args.Length: from = args[++i]; break;
                    case "--other-lanes": otherLanes = true; break;
                    case var a when !a.StartsWith("--") && content is null: content = a; break;
                    default:
                        Console.Error.WriteLine($"unexpected \"{args[i]}\" ([content-dir] [--from DIR] [--other-lanes], or kinds, stats, preview)");
                        return 2;
                }
            }
            var courses = CourseFile.ReadAll(from ?? CourseFile.Folder(root), otherLanes);
            string folder = Path.Combine(content ?? Path.Combine(root, "content"), "level");
            Directory.CreateDirectory(folder);
            foreach (var course in courses)
            {
                string path = Path.Combine(folder, course.Name + ".json");
                File.WriteAllText(path, course.ToJson());
                Console.WriteLine($"wrote {path}");
            }
            return 0;
        }
        catch (CourseFormatException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }

    /// <summary>The table of the courses (<see cref="LevelGen.Stats"/>), from the shipped descriptions or <c>--from DIR</c>.</summary>
    private static int Stats(string root, string[] args)
    {
        string folder = args is ["--from", var dir] ? dir : CourseFile.Folder(root);
        if (args.Length > 0 && args is not ["--from", _])
        {
            Console.Error.WriteLine("stats: unexpected arguments (stats [--from DIR])");
            return 2;
        }
        LevelGen.Stats.Print(CourseFile.ReadAll(folder), Console.Out);
        return 0;
    }

    /// <summary>
    /// Draws every level (from the course descriptions, or from the level templates in DIR with
    /// <c>--from PATH</c>) on one sheet, or a single level with <c>--level N</c>, into a PNG.
    /// </summary>
    private static int Preview(string root, string[] args)
    {
        string? output = null, from = null;
        int? level = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--level" when i + 1 < args.Length && int.TryParse(args[i + 1], out int n): level = n; i++; break;
                case "--from" when i + 1 < args.Length: from = args[++i]; break;
                case var a when !a.StartsWith("--") && output is null: output = a; break;
                default:
                    Console.Error.WriteLine($"preview: unexpected \"{args[i]}\" (preview [out.png] [--level N] [--from PATH])");
                    return 2;
            }
        }
        var plans = Sources(from ?? CourseFile.Folder(root))
            .Select(l => (l.Name, Plan: Quenby.Tools.LevelGen.Preview.LevelPlan.FromJson(l.Json)))
            .OrderBy(l => LevelNumber(l.Name)).ThenBy(l => l.Name, StringComparer.Ordinal)
            .ToList();
        Quenby.ContentGen.Imaging.Image picture;
        if (level is { } wanted)
        {
            var one = plans.FirstOrDefault(l => LevelNumber(l.Name) == wanted);
            if (one.Plan is null)
            {
                Console.Error.WriteLine($"preview: no level {wanted}");
                return 1;
            }
            picture = Quenby.Tools.LevelGen.Preview.PreviewPicture.Draw(one.Plan);
        }
        else if (plans.Count == 1) picture = Quenby.Tools.LevelGen.Preview.PreviewPicture.Draw(plans[0].Plan);
        else picture = Quenby.Tools.LevelGen.Preview.PreviewPicture.Sheet(plans.Select(l => l.Plan).ToList());
        output ??= level is null ? "levels-preview.png" : $"level{level:00}-preview.png";
        File.WriteAllBytes(output, picture.EncodePng(3));
        Console.WriteLine($"wrote {Path.GetFullPath(output)} ({picture.Width}x{picture.Height})");
        return 0;
    }

    /// <summary>The level templates at <paramref name="path"/>: a course description, a level template, or a folder of either.</summary>
    private static IEnumerable<(string Name, string Json)> Sources(string path)
    {
        if (Directory.Exists(path))
        {
            var courses = Directory.GetFiles(path, "*" + CourseFile.Extension);
            return courses.Length > 0
                ? CourseFile.ReadAll(path).Select(c => (c.Name, c.ToJson()))
                : Directory.GetFiles(path, "*.json").Select(f => (Path.GetFileNameWithoutExtension(f), File.ReadAllText(f)));
        }
        if (path.EndsWith(CourseFile.Extension, StringComparison.Ordinal))
        {
            var course = CourseFile.Read(path);
            return [(course.Name, course.ToJson())];
        }
        return [(Path.GetFileNameWithoutExtension(path), File.ReadAllText(path))];
    }

    private static int LevelNumber(string name) =>
        int.TryParse(new string(name.Where(char.IsAsciiDigit).ToArray()), out int n) ? n : int.MaxValue;

    /// <summary>The folder holding Quenby.sln above the tool.</summary>
    public static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Quenby.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("Quenby.sln not found above the tool.");
    }
}
