using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace Quenby.Tools.Packer;

/// <summary>
/// Builds the asset packages from the content folder. content/packages.json names the packages in
/// manifest order with their dependencies; each package is the folder of the same name, one zip
/// whose entries are the folder's files. The main package "Android" holds the manifest
/// "AssetBundleManifest.json". Output is the same bytes for the same input: entries sorted by
/// ordinal name, a fixed time stamp, fixed compression per file kind.
/// </summary>
public static class ContentPacker
{
    public const string MainPackage = "Android";
    public const string ManifestEntry = "AssetBundleManifest.json";

    // The earliest time a zip entry can carry; any fixed value would do.
    private static readonly DateTimeOffset s_stamp = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private static readonly string[] s_storedExtensions = [".png", ".wav", ".ogg", ".jpg"];

    /// <summary>Packs every package and the main one into <paramref name="outDir"/>; returns the package names written, main last.</summary>
    public static IReadOnlyList<string> PackAll(string contentDir, string outDir)
    {
        var list = ReadPackageList(contentDir);
        Directory.CreateDirectory(outDir);
        var written = new List<string>();
        foreach (var (name, _) in list)
        {
            WriteIfChanged(Path.Combine(outDir, name), Pack(Path.Combine(contentDir, name)));
            written.Add(name);
        }
        WriteIfChanged(Path.Combine(outDir, MainPackage), PackFiles([(ManifestEntry, Encoding.UTF8.GetBytes(ManifestJson(list)))]));
        written.Add(MainPackage);
        return written;
    }

    /// <summary>The package of one content folder; a missing folder gives an empty package.</summary>
    public static byte[] Pack(string folder)
    {
        var files = new List<(string Name, byte[] Bytes)>();
        if (Directory.Exists(folder))
        {
            if (Directory.EnumerateDirectories(folder).FirstOrDefault() is { } sub)
                throw new InvalidDataException($"{sub}: packages hold plain files only, no folders.");
            foreach (var file in Directory.EnumerateFiles(folder))
            {
                var name = Path.GetFileName(file);
                if (name.StartsWith('.')) continue;
                files.Add((name, File.ReadAllBytes(file)));
            }
        }
        return PackFiles(files);
    }

    private static byte[] PackFiles(List<(string Name, byte[] Bytes)> files)
    {
        files.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in files)
            {
                var level = s_storedExtensions.Contains(Path.GetExtension(name).ToLowerInvariant())
                    ? CompressionLevel.NoCompression
                    : CompressionLevel.Optimal;
                var entry = zip.CreateEntry(name, level);
                entry.LastWriteTime = s_stamp;
                using var stream = entry.Open();
                stream.Write(bytes);
            }
        }
        return buffer.ToArray();
    }

    private static List<(string Name, string[] Dependencies)> ReadPackageList(string contentDir)
    {
        var path = Path.Combine(contentDir, "packages.json");
        if (!File.Exists(path)) throw new IOException($"{path}: the package list is missing.");
        var list = new List<(string, string[])>();
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            foreach (var item in document.RootElement.GetProperty("packages").EnumerateArray())
            {
                var name = item.GetProperty("name").GetString() ?? "";
                if (name.Length == 0 || name.IndexOfAny(['/', '\\', '.']) >= 0 || name == MainPackage)
                    throw new InvalidDataException($"{path}: \"{name}\" cannot be a package name.");
                var deps = item.TryGetProperty("dependencies", out var d)
                    ? d.EnumerateArray().Select(x => x.GetString() ?? "").ToArray()
                    : [];
                list.Add((name, deps));
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
        return list;
    }

    private static string ManifestJson(List<(string Name, string[] Dependencies)> list)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteStartArray("packages");
            foreach (var (name, deps) in list)
            {
                json.WriteStartObject();
                json.WriteString("name", name);
                json.WriteStartArray("dependencies");
                foreach (var dep in deps) json.WriteStringValue(dep);
                json.WriteEndArray();
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    // Unchanged packages keep their file time, so the build's copy step sees nothing new.
    private static void WriteIfChanged(string path, byte[] bytes)
    {
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return;
        File.WriteAllBytes(path, bytes);
    }
}
