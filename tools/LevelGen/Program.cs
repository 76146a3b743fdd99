namespace Quenby.Tools.LevelGen;

/// <summary>
/// Writes the level templates of package "level" from the course descriptions in
/// tools/LevelGen/courses: <c>dotnet run --project tools/LevelGen [content-dir]</c>;
/// <c>-- kinds</c> lists the kinds of line a description may hold.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string root = FindRoot();
        if (args is ["kinds"])
        {
            foreach (var kind in LineKinds.All.Values.Prepend(LineKinds.Palette))
                Console.WriteLine($"{kind.Name} {kind.Usage}\n    {kind.Help}");
            return 0;
        }
        try
        {
            var courses = CourseFile.ReadAll(CourseFile.Folder(root));
            string content = args.Length > 0 ? args[0] : Path.Combine(root, "content");
            string folder = Path.Combine(content, "level");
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

    private static string FindRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Quenby.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("Quenby.sln not found above the tool.");
    }
}
