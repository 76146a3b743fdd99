using System.Diagnostics;

namespace Quenby.Bench;

/// <summary>Runs this bench again as a child process, for a measure that needs a process (and a window) of its own.</summary>
public static class BenchChild
{
    /// <summary>Starts the bench with <paramref name="args"/>, waits for it and gives the last line of its output that starts with <paramref name="prefix"/>, or null.</summary>
    public static string? LastLine(string prefix, params string[] args)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") start.ArgumentList.Add(typeof(BenchChild).Assembly.Location);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        string? result = null;
        for (var line = process.StandardOutput.ReadLine(); line is not null; line = process.StandardOutput.ReadLine())
            if (line.StartsWith(prefix, StringComparison.Ordinal)) result = line;
        process.WaitForExit();
        return result;
    }
}
