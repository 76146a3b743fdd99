using System.Diagnostics;
using System.IO.Compression;
using System.Text;

namespace Quenby.Tests.Shared;

/// <summary>
/// The built game laid out in a temporary folder of its own, so that one resource or package can
/// be spoiled without touching the build: the game's assembly and its settings files are copied,
/// every other file is a link to the build's (the folder of the running program, which must hold
/// the game's build). Runs the real executable headless in it.
/// </summary>
internal sealed class GameCopy : IDisposable
{
    private static readonly string Build = AppContext.BaseDirectory;

    public GameCopy()
    {
        Root = Directory.CreateTempSubdirectory("quenby-copy").FullName;
        foreach (var file in Directory.EnumerateFiles(Build))
        {
            var name = Path.GetFileName(file);
            var target = Path.Combine(Root, name);
            // The host finds the application's folder from the assembly's real path, so the
            // assembly and its side files must be real files here; the libraries can be links.
            if (name.StartsWith("Quenby.", StringComparison.Ordinal) && !name.EndsWith(".xml", StringComparison.Ordinal)) File.Copy(file, target);
            else File.CreateSymbolicLink(target, file);
        }
        Directory.CreateSymbolicLink(Path.Combine(Root, "runtimes"), Path.Combine(Build, "runtimes"));
        LinkTree(Path.Combine(Build, "resources"), Path.Combine(Root, "resources"));
        LinkTree(Path.Combine(Build, "StreamingAssets"), Path.Combine(Root, "StreamingAssets"));
    }

    /// <summary>The folder of the copy; its data folder is "data" inside it.</summary>
    public string Root { get; }

    public string DataFolder => Path.Combine(Root, "data");

    public string Resource(string path) => Path.Combine(Root, "resources", path);

    public string Package(string name) => Path.Combine(Root, "StreamingAssets", name);

    /// <summary>Replaces a file of the copy (a link is removed first, so the build stays as it was).</summary>
    public void Write(string file, byte[] bytes)
    {
        Delete(file);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }

    public void Write(string file, string text) => Write(file, Encoding.UTF8.GetBytes(text));

    public void Delete(string file)
    {
        if (File.Exists(file) || new FileInfo(file).LinkTarget is not null) File.Delete(file);
    }

    /// <summary>The entries of a package of the build, in order, as names and contents.</summary>
    public List<(string Name, byte[] Bytes)> Entries(string package)
    {
        using var zip = ZipFile.OpenRead(Path.Combine(Build, "StreamingAssets", package));
        var entries = new List<(string, byte[])>();
        foreach (var entry in zip.Entries)
        {
            using var stream = entry.Open();
            using var buffer = new MemoryStream();
            stream.CopyTo(buffer);
            entries.Add((entry.FullName, buffer.ToArray()));
        }
        return entries;
    }

    /// <summary>Runs the game in the copy (headless when the arguments say so) and returns what it left; <paramref name="environment"/> sets variables of its own.</summary>
    public GameCopyRun Run(IEnumerable<string> arguments, TimeSpan timeout, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        start.ArgumentList.Add(Path.Combine(Root, "Quenby.dll"));
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        start.ArgumentList.Add("--data");
        start.ArgumentList.Add(DataFolder);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        var clock = Stopwatch.StartNew();
        long peak = -1;
        bool finished;
        // The high-water mark of the process's memory, read while it lives (Linux).
        do
        {
            peak = Math.Max(peak, PeakResidentBytes(process.Id));
            finished = process.WaitForExit(10);
        }
        while (!finished && clock.Elapsed < timeout);
        if (!finished) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        var log = Path.Combine(DataFolder, "quenby.log");
        return new GameCopyRun(finished ? process.ExitCode : -1, output.Result, errors.Result, File.Exists(log) ? File.ReadAllText(log) : "", peak);
    }

    /// <summary>The most resident memory the process has had ("VmHWM" of /proc), or -1 where that cannot be read.</summary>
    public static long PeakResidentBytes(int processId)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{processId}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line[6..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) * 1024;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
        }
        return -1;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static void LinkTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.EnumerateDirectories(from)) LinkTree(dir, Path.Combine(to, Path.GetFileName(dir)));
        foreach (var file in Directory.EnumerateFiles(from)) File.CreateSymbolicLink(Path.Combine(to, Path.GetFileName(file)), file);
    }
}

/// <summary>What a run of a <see cref="GameCopy"/> left: its exit code (-1 when it had to be killed), console, log and peak memory (-1: unknown).</summary>
internal sealed record GameCopyRun(int ExitCode, string Output, string Errors, string Log, long PeakBytes)
{
    /// <summary>The log's warning and error lines (the publisher layer's errors among them), without their time stamps.</summary>
    public IEnumerable<string> Problems()
    {
        foreach (var line in Log.Split('\n'))
        {
            int tag = line.IndexOf(" [WARN] ", StringComparison.Ordinal);
            if (tag < 0) tag = line.IndexOf(" [ERROR] ", StringComparison.Ordinal);
            if (tag < 0 && line.Contains("[KoCommon]:erro", StringComparison.Ordinal)) tag = line.IndexOf(" [INFO] ", StringComparison.Ordinal);
            if (tag >= 0) yield return line[(tag + 1)..].TrimEnd('\r');
        }
    }
}
