using System.Text.Json;

namespace Quenby.Platform.Assets;

/// <summary>
/// The list of packages and their dependencies, kept in the main package as a JSON asset:
/// {"packages":[{"name":"level","dependencies":["ball"]}, ...]}. Order is the packer's order.
/// </summary>
public sealed class AssetManifest
{
    private readonly List<string> _names = new();
    private readonly Dictionary<string, string[]> _direct = new(StringComparer.Ordinal);
    // Read from the loading threads too, hence concurrent.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, string[]> _closures = new(StringComparer.Ordinal);

    /// <summary>Reads the manifest text; throws <see cref="AssetPackageException"/> naming <paramref name="location"/> when it is malformed.</summary>
    public static AssetManifest Parse(string json, string location)
    {
        var manifest = new AssetManifest();
        try
        {
            using var document = JsonDocument.Parse(json);
            foreach (var item in document.RootElement.GetProperty("packages").EnumerateArray())
            {
                var name = item.GetProperty("name").GetString();
                if (string.IsNullOrEmpty(name) || name.Contains('/') || name.Contains('\\') || name.Contains(".."))
                    throw new FormatException($"bad package name \"{name}\"");
                var deps = new List<string>();
                if (item.TryGetProperty("dependencies", out var list))
                    foreach (var dep in list.EnumerateArray()) deps.Add(dep.GetString() ?? throw new FormatException("null dependency"));
                if (!manifest._direct.TryAdd(name, deps.ToArray())) throw new FormatException($"package \"{name}\" is listed twice");
                manifest._names.Add(name);
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new AssetPackageException(location, $"{location} is not a valid package manifest: {e.Message}", e);
        }
        foreach (var (name, deps) in manifest._direct)
            foreach (var dep in deps)
                if (!manifest._direct.ContainsKey(dep))
                    throw new AssetPackageException(location, $"{location}: package \"{name}\" depends on \"{dep}\", which is not listed.");
        return manifest;
    }

    /// <summary>Every listed package, in manifest order.</summary>
    public string[] GetAllAssetBundles() => _names.ToArray();

    /// <summary>Direct and indirect dependencies of a package, nearest first, each once; empty for an unknown name.</summary>
    public string[] GetAllDependencies(string name) => (string[])Closure(name).Clone();

    /// <summary>
    /// The same as <see cref="GetAllDependencies"/> without a copy: a package is opened on every
    /// asset load, so the walk is made once per package and kept.
    /// </summary>
    public IReadOnlyList<string> DependenciesOf(string name) => Closure(name);

    private string[] Closure(string name)
    {
        if (_closures.TryGetValue(name, out var known)) return known;
        var result = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal) { name };
        var queue = new Queue<string>();
        queue.Enqueue(name);
        while (queue.Count > 0)
        {
            if (!_direct.TryGetValue(queue.Dequeue(), out var deps)) continue;
            foreach (var dep in deps)
                if (seen.Add(dep))
                {
                    result.Add(dep);
                    queue.Enqueue(dep);
                }
        }
        var closure = result.Count == 0 ? [] : result.ToArray();
        // Only listed names are kept: an unknown name cannot grow the table.
        if (_direct.ContainsKey(name)) _closures.TryAdd(name, closure);
        return closure;
    }
}
