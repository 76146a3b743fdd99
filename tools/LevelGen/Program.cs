namespace Quenby.Tools.LevelGen;

/// <summary>Writes the level templates of package "level": <c>dotnet run --project tools/LevelGen [content-dir]</c>.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string content = args.Length > 0 ? args[0] : Path.Combine(FindRoot(), "content");
        string folder = Path.Combine(content, "level");
        Directory.CreateDirectory(folder);
        foreach (var course in Courses.All())
        {
            string path = Path.Combine(folder, course.Name + ".json");
            File.WriteAllText(path, course.ToJson());
            Console.WriteLine($"wrote {path}");
        }
        return 0;
    }

    private static string FindRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Quenby.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("Quenby.sln not found above the tool.");
    }
}
