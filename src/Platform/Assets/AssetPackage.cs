using System.Collections.Concurrent;
using System.IO.Compression;
using System.Text;
using Quenby.Platform.Scene;

namespace Quenby.Platform.Assets;

/// <summary>
/// One opened asset package: a zip archive whose entries are the package's assets, each a plain
/// file name (no folders); an asset's name is its entry name without the extension, so
/// "Level1.json" is the asset "Level1". One name may carry assets of different kinds ("Ball_01.json"
/// the template, "Ball_01.png" its texture); a request for a kind takes the entry whose extension
/// that kind's loader reads. The archive's central directory is the package's index.
/// </summary>
/// <remarks>
/// Opening reads and checks the whole index; assets are decoded on request. Instances may be
/// built on a worker thread (asynchronous opens) but are used on the main thread only.
/// </remarks>
public sealed class AssetPackage : IAssetSource, IDisposable
{
    private static readonly ConcurrentDictionary<Type, (string[]? Extensions, Func<PackageEntry, object?> Load)> s_loaders = new();
    private static readonly HashSet<AssetPackage> s_open = new();

    private readonly ZipArchive _archive;
    private readonly Dictionary<string, List<ZipArchiveEntry>> _entries = new(StringComparer.Ordinal);
    private readonly Dictionary<(Type, string), object?> _loaded = new();

    static AssetPackage()
    {
        RegisterLoader([".json"], entry => Template.Parse(entry.Text(), entry.Location, entry.Package));
        RegisterLoader([".json", ".txt", ".csv"], entry => entry.Text());
        RegisterLoader<byte[]>(null, entry => entry.Bytes);
    }

    private AssetPackage(string name, string location, ZipArchive archive)
    {
        Name = name;
        Location = location;
        _archive = archive;
    }

    /// <summary>The package's name (the last part of its location).</summary>
    public string Name { get; }

    /// <summary>The file or address it was read from.</summary>
    public string Location { get; }

    public bool IsClosed { get; private set; }

    /// <summary>Asset names in the archive's order (the packer writes them sorted).</summary>
    public IEnumerable<string> AssetNames => _entries.Keys;

    /// <summary>Every package opened and not yet closed, in no particular order.</summary>
    public static AssetPackage[] OpenPackages()
    {
        lock (s_open) return s_open.ToArray();
    }

    /// <summary>Reads a package from its bytes; throws <see cref="AssetPackageException"/> naming the location when they are not a valid package.</summary>
    public static AssetPackage Open(string name, string location, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ZipArchive archive;
        try
        {
            archive = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
        }
        catch (InvalidDataException e)
        {
            throw new AssetPackageException(location, $"{location} is not an asset package: {e.Message}", e);
        }
        var package = new AssetPackage(name, location, archive);
        foreach (var entry in archive.Entries)
        {
            var entryName = entry.FullName;
            // Entries are plain names; anything that looks like a path is refused, so a crafted
            // package can never name a place outside itself.
            if (entryName.Length == 0 || entryName.Contains('/') || entryName.Contains('\\') ||
                entryName.Contains("..", StringComparison.Ordinal) || entryName.Contains(':'))
            {
                archive.Dispose();
                throw new AssetPackageException(location, $"{location} holds an entry with a path, \"{entryName}\"; package entries are plain names.");
            }
            var assetName = Path.GetFileNameWithoutExtension(entryName);
            if (!package._entries.TryGetValue(assetName, out var list)) package._entries[assetName] = list = new List<ZipArchiveEntry>(1);
            foreach (var other in list)
            {
                if (other.FullName != entryName) continue;
                archive.Dispose();
                throw new AssetPackageException(location, $"{location} holds the entry \"{entryName}\" twice.");
            }
            list.Add(entry);
        }
        lock (s_open) s_open.Add(package);
        return package;
    }

    /// <summary>
    /// Teaches packages to decode assets of type T (clips, pictures) from entries with one of the
    /// extensions (lower case, with the dot; null for any entry).
    /// </summary>
    public static void RegisterLoader<T>(string[]? extensions, Func<PackageEntry, T?> load) where T : class
    {
        ArgumentNullException.ThrowIfNull(load);
        s_loaders[typeof(T)] = (extensions, entry => load(entry));
    }

    public bool Contains(string assetName) => _entries.ContainsKey(assetName);

    /// <summary>
    /// The asset as a T, decoded once and cached; null when the package has no such asset or the
    /// asset is not a T. A T without a registered loader is a programming error.
    /// </summary>
    public T? LoadAsset<T>(string assetName) where T : class => LoadAsset(assetName, typeof(T)) as T;

    // Templates keep their package as their asset source; once it is closed they find nothing there
    // and fall back to resources, as assets taken from a closed package stay usable.
    T? IAssetSource.LoadAsset<T>(string assetName) where T : class => IsClosed ? null : LoadAsset<T>(assetName);

    /// <summary>The asset decoded as <paramref name="type"/>, or null when absent.</summary>
    public object? LoadAsset(string assetName, Type type)
    {
        ArgumentNullException.ThrowIfNull(assetName);
        ObjectDisposedException.ThrowIf(IsClosed, this);
        if (_loaded.TryGetValue((type, assetName), out var cached)) return cached;
        if (!s_loaders.TryGetValue(type, out var loader))
            throw new InvalidOperationException($"No package asset loader is registered for {type.Name}.");
        var entry = FindEntry(assetName, loader.Extensions);
        if (entry is null) return null;
        byte[] bytes;
        using (var stream = entry.Open())
        using (var buffer = new MemoryStream((int)entry.Length))
        {
            stream.CopyTo(buffer);
            bytes = buffer.ToArray();
        }
        object? asset;
        try
        {
            asset = loader.Load(new PackageEntry(assetName, entry.FullName, Location + "/" + entry.FullName, bytes) { Package = this });
        }
        catch (Exception e) when (e is not AssetPackageException)
        {
            throw new AssetPackageException(Location + "/" + entry.FullName, $"{Location}/{entry.FullName}: {e.Message}", e);
        }
        _loaded[(type, assetName)] = asset;
        return asset;
    }

    private ZipArchiveEntry? FindEntry(string assetName, string[]? extensions)
    {
        if (!_entries.TryGetValue(assetName, out var list)) return null;
        foreach (var entry in list)
        {
            if (extensions is null) return entry;
            var extension = Path.GetExtension(entry.FullName);
            foreach (var accepted in extensions)
                if (string.Equals(extension, accepted, StringComparison.OrdinalIgnoreCase)) return entry;
        }
        return null;
    }

    /// <summary>Closes the package; assets already taken from it stay usable.</summary>
    public void Unload()
    {
        if (IsClosed) return;
        IsClosed = true;
        _archive.Dispose();
        _loaded.Clear();
        lock (s_open) s_open.Remove(this);
    }

    public void Dispose() => Unload();

    public override string ToString() => $"asset package {Name} ({Location})";
}

/// <summary>One entry of a package handed to an asset loader.</summary>
/// <param name="AssetName">The asset's name (entry name without extension).</param>
/// <param name="EntryName">The entry's file name, with its extension.</param>
/// <param name="Location">Package location and entry name, for messages.</param>
/// <param name="Bytes">The entry's content.</param>
public sealed record PackageEntry(string AssetName, string EntryName, string Location, byte[] Bytes)
{
    /// <summary>The package holding the entry, for assets that name others beside them (a skin's texture).</summary>
    public AssetPackage? Package { get; init; }

    public string Extension => Path.GetExtension(EntryName);

    public string Text() => Encoding.UTF8.GetString(Bytes);
}
