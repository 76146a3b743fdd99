using System.Diagnostics;

namespace Quenby.Bench;

/// <summary>Runs this bench again as a child process, for a measure that needs a process (and a window) of its own.</summary>
public static class BenchChild
{
    /// <summary>Starts the bench with <paramref name="args"/>, waits for it and gives the last line of its output that starts with <paramref name="prefix"/>, or null.</summary>
    public static string? LastLine(string prefix, params string[] args) => Lines(prefix, null, args).LastOrDefault();

    /// <summary>
    /// Starts the bench with <paramref name="args"/> and the environment variables
    /// <paramref name="environment"/> added, waits for it and gives the lines of its output that
    /// start with <paramref name="prefix"/>, in order.
    /// </summary>
    public static List<string> Lines(string prefix, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") start.ArgumentList.Add(typeof(BenchChild).Assembly.Location);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        if (environment is not null)
            foreach (var (name, value) in environment) start.Environment[name] = value;
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var lines = new List<string>();
        for (var line = process.StandardOutput.ReadLine(); line is not null; line = process.StandardOutput.ReadLine())
            if (line.StartsWith(prefix, StringComparison.Ordinal)) lines.Add(line);
        process.WaitForExit();
        return lines;
    }
}
