using System.Collections.Concurrent;
using Quenby.Platform.Scene;

namespace Quenby.Platform.Assets;

/// <summary>
/// Built-in resources by path, as the game names them ("GameRoot", "Excels/balls",
/// "UGUI/UI_Prefabs/UI_Main"): files under the resources folder next to the executable, found with
/// or without their extension. Missing resources give null; unreadable ones raise an error naming the file.
/// </summary>
/// <remarks>
/// A template that does not parse fails the same way on every request without being read again;
/// a file that a typed loader cannot read (a picture that is not one) is logged once and gives null.
/// </remarks>
public static class Resources
{
    private static readonly ConcurrentDictionary<string, Template> s_templates = new();
    private static readonly ConcurrentDictionary<(Type, string), object> s_loaded = new();
    private static readonly ConcurrentDictionary<string, TemplateException> s_badTemplates = new();
    private static readonly ConcurrentDictionary<(Type, string), bool> s_unreadable = new();
    private static readonly Dictionary<Type, Func<string, object?>> s_loaders = new();
    private static string s_root = DefaultRoot();

    static Resources()
    {
        Template.NestedLoader = LoadTemplate;
    }

    /// <summary>The folder resources are read from; defaults to "resources" beside the executable.</summary>
    public static string Root
    {
        get => s_root;
        set
        {
            s_root = Path.GetFullPath(value);
            ClearCache();
        }
    }

    public static string DefaultRoot() => Path.Combine(AppContext.BaseDirectory, "resources");

    public static void ClearCache()
    {
        s_templates.Clear();
        s_loaded.Clear();
        s_badTemplates.Clear();
        s_unreadable.Clear();
    }

    /// <summary>The file behind a resource path, or null. Without an extension the first file
    /// named path.* wins, in ordinal order of the names so the choice never depends on the disk.</summary>
    public static string? FindFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length == 0 || path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path)) return null;
        var full = Path.Combine(s_root, path);
        if (File.Exists(full)) return full;
        var dir = Path.GetDirectoryName(full);
        if (dir is null || !Directory.Exists(dir)) return null;
        var name = Path.GetFileName(full);
        string? best = null;
        foreach (var candidate in Directory.EnumerateFiles(dir, name + ".*"))
        {
            // "Icon.png" matches "Icon", "Icon.png.meta" would not be wanted, nor "Icon.old.png".
            if (Path.GetFileNameWithoutExtension(candidate) != name) continue;
            if (best is null || string.CompareOrdinal(candidate, best) < 0) best = candidate;
        }
        return best;
    }

    public static bool Exists(string path) => FindFile(path) is not null;

    public static string? LoadText(string path)
    {
        var file = FindFile(path);
        return file is null ? null : File.ReadAllText(file);
    }

    public static byte[]? LoadBytes(string path)
    {
        var file = FindFile(path);
        return file is null ? null : File.ReadAllBytes(file);
    }

    /// <summary>The object template at the path (a .json resource), or null when there is none.</summary>
    public static Template? LoadTemplate(string path)
    {
        if (s_templates.TryGetValue(path, out var cached)) return cached;
        if (s_badTemplates.TryGetValue(path, out var failure)) throw failure;
        var file = FindFile(path);
        if (file is null || !file.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) return null;
        Template template;
        try
        {
            template = Template.Parse(File.ReadAllText(file), Path.GetRelativePath(s_root, file));
        }
        catch (TemplateException e)
        {
            s_badTemplates.TryAdd(path, e);
            throw;
        }
        return s_templates.GetOrAdd(path, template);
    }

    /// <summary>Teaches the store to load resources of type T (pictures, clips) from their files.</summary>
    public static void RegisterLoader<T>(Func<string, T?> loadFromFile) where T : class
    {
        lock (s_loaders) s_loaders[typeof(T)] = file => loadFromFile(file);
    }

    /// <summary>A resource of a type with a registered loader, loaded once and cached; null when missing.</summary>
    public static T? Load<T>(string path) where T : class
    {
        if (typeof(T) == typeof(Template)) return LoadTemplate(path) as T;
        if (typeof(T) == typeof(string)) return LoadText(path) as T;
        if (s_loaded.TryGetValue((typeof(T), path), out var done)) return (T)done;
        if (s_unreadable.ContainsKey((typeof(T), path))) return null;
        Func<string, object?>? loader;
        lock (s_loaders) s_loaders.TryGetValue(typeof(T), out loader);
        if (loader is null) throw new InvalidOperationException($"No resource loader is registered for {typeof(T).Name}.");
        var file = FindFile(path);
        if (file is null) return null;
        T? value;
        string why;
        try
        {
            value = loader(file) as T;
            why = $"it is not a {typeof(T).Name}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or FormatException)
        {
            value = null;
            why = e.Message;
        }
        if (value is not null)
        {
            s_loaded[(typeof(T), path)] = value;
            return value;
        }
        // Told once; the file is not read again for every request.
        if (s_unreadable.TryAdd((typeof(T), path), true))
            Logging.Log.Warning($"The resource {path} ({Path.GetRelativePath(s_root, file)}) cannot be read: {why}; it is left out.");
        return null;
    }
}
