namespace Quenby.Publisher;

/// <summary>
/// Reads built-in text resources from a folder (by default the resources/ folder next to the
/// executable); a path without extension matches a file with the extension .json or .txt.
/// </summary>
public sealed class FileResourceText : IResourceText
{
    private static readonly string[] Extensions = ["", ".json", ".txt"];
    private readonly string _root;

    public FileResourceText(string root) => _root = Path.GetFullPath(root);

    /// <summary>The resources folder next to the running executable.</summary>
    public static FileResourceText NextToExecutable() => new(Path.Combine(AppContext.BaseDirectory, "resources"));

    public string? LoadText(string path)
    {
        foreach (string ext in Extensions)
        {
            string full = Path.GetFullPath(Path.Combine(_root, path + ext));
            // A resource path never leaves the resources folder.
            if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
            if (File.Exists(full)) return File.ReadAllText(full);
        }
        return null;
    }
}
