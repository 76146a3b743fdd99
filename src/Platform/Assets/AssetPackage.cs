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
/// <para>Opening reads and checks the whole index; assets are decoded on request. Instances may be
/// built on a worker thread (asynchronous opens) but are used on the main thread only.</para>
/// <para>A package is content from outside and is not trusted. An index of more than
/// <see cref="MaxEntries"/> entries refuses the package. An entry is refused, and its asset reads
/// as missing, when its name looks like a path, it comes twice, it declares more than
/// <see cref="MaxEntryBytes"/>, or it would grow from its packed size by more than
/// <see cref="MaxGrowth"/> times (a zip bomb); each refusal is logged once, at the open, naming the
/// package, the entry and why. An entry is never read past the size it declares, and one that
/// ends before it fails its load.</para>
/// </remarks>
public sealed class AssetPackage : IAssetSource, IDisposable
{
    private static readonly ConcurrentDictionary<Type, (string[]? Extensions, Func<PackageEntry, object?> Load)> s_loaders = new();
    private static readonly HashSet<AssetPackage> s_open = new();

    /// <summary>Most entries a package may list (default 10 000).</summary>
    public static int MaxEntries { get; set; } = DefaultMaxEntries;

    /// <summary>Most bytes one entry may hold once unpacked (default 32 MiB; the largest shipped asset is under 3 MiB).</summary>
    public static long MaxEntryBytes { get; set; } = DefaultMaxEntryBytes;

    /// <summary>
    /// How many times its packed size an entry may grow when unpacked (default 100) before it is
    /// taken for a zip bomb; entries up to <see cref="GrowthFreeBytes"/> are not held to it.
    /// </summary>
    public static int MaxGrowth { get; set; } = DefaultMaxGrowth;

    /// <summary>Entries up to this size (1 MiB) may grow any number of times.</summary>
    public const long GrowthFreeBytes = 1L << 20;

    public const int DefaultMaxEntries = 10_000;
    public const long DefaultMaxEntryBytes = 32L << 20;
    public const int DefaultMaxGrowth = 100;

    private readonly ZipArchive _archive;
    private readonly Dictionary<string, List<ZipArchiveEntry>> _entries = new(StringComparer.Ordinal);
    private readonly Dictionary<(Type, string), object?> _loaded = new();
    // A load that failed fails the same way again, without reading the entry again.
    private readonly Dictionary<(Type, string), AssetPackageException> _failed = new();
    // Assets being decoded on a worker thread (see Prepare), taken by the next load of each.
    private readonly Dictionary<(Type, string), Task<object?>> _preparing = new();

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

    /// <summary>
    /// Reads a package from its bytes; throws <see cref="AssetPackageException"/> naming the
    /// location when they are not a valid package. Entries that are refused are logged and left out.
    /// </summary>
    public static AssetPackage Open(string name, string location, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ZipArchive archive;
        IReadOnlyCollection<ZipArchiveEntry> entries;
        try
        {
            archive = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
            entries = archive.Entries;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException)
        {
            throw new AssetPackageException(location, $"{location} is not an asset package: {e.Message}", e);
        }
        if (entries.Count > MaxEntries)
        {
            archive.Dispose();
            throw new AssetPackageException(location, $"{location} lists {entries.Count} entries, more than the {MaxEntries} a package may hold.");
        }
        var package = new AssetPackage(name, location, archive);
        foreach (var entry in entries)
        {
            var entryName = entry.FullName;
            var why = Refusal(package, entry, bytes.Length);
            if (why is not null)
            {
                Logging.Log.Warning($"Asset package {name} ({location}): the entry \"{Printable(entryName)}\" is refused: {why}.");
                continue;
            }
            var assetName = Path.GetFileNameWithoutExtension(entryName);
            if (!package._entries.TryGetValue(assetName, out var list)) package._entries[assetName] = list = new List<ZipArchiveEntry>(1);
            list.Add(entry);
        }
        lock (s_open) s_open.Add(package);
        return package;
    }

    // Why an entry cannot be taken into the package's index, or null when it can.
    private static string? Refusal(AssetPackage package, ZipArchiveEntry entry, long packageBytes)
    {
        var entryName = entry.FullName;
        // Entries are plain names; anything that looks like a path is refused, so a crafted
        // package can never name a place outside itself.
        if (entryName.Length == 0 || entryName.Contains('/') || entryName.Contains('\\') ||
            entryName.Contains("..", StringComparison.Ordinal) || entryName.Contains(':'))
            return "package entries are plain names, not paths";
        if (package._entries.TryGetValue(Path.GetFileNameWithoutExtension(entryName), out var list))
            foreach (var other in list)
                if (other.FullName == entryName) return "the package holds it twice; the first is kept";
        long size = entry.Length, packed = entry.CompressedLength;
        if (size < 0 || packed < 0 || packed > packageBytes)
            return "its sizes do not fit the package";
        if (size > MaxEntryBytes)
            return $"it declares {size} bytes, more than the {MaxEntryBytes} an entry may hold";
        if (size > GrowthFreeBytes && size > packed * MaxGrowth)
            return $"it would grow from {packed} to {size} bytes, more than {MaxGrowth} times, which marks a zip bomb";
        return null;
    }

    private static string Printable(string text)
    {
        foreach (char c in text)
            if (char.IsControl(c)) return text.Replace(c, '?');
        return text;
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
    // and fall back to resources, as assets taken from a closed package stay usable. An asset that
    // fails to load is told once and found missing.
    T? IAssetSource.LoadAsset<T>(string assetName) where T : class
    {
        if (IsClosed) return null;
        bool toldBefore = _failed.ContainsKey((typeof(T), assetName));
        try
        {
            return LoadAsset<T>(assetName);
        }
        catch (AssetPackageException e)
        {
            if (!toldBefore) Logging.Log.Error(e.Message + " It is left out.");
            return null;
        }
    }

    /// <summary>The asset decoded as <paramref name="type"/>, or null when absent.</summary>
    /// <exception cref="AssetPackageException">The entry cannot be read or decoded; the message names the package and the entry. A second request fails the same way.</exception>
    public object? LoadAsset(string assetName, Type type)
    {
        ArgumentNullException.ThrowIfNull(assetName);
        ObjectDisposedException.ThrowIf(IsClosed, this);
        if (_loaded.TryGetValue((type, assetName), out var cached)) return cached;
        if (_failed.TryGetValue((type, assetName), out var failure)) throw failure;
        if (!s_loaders.TryGetValue(type, out var loader))
            throw new InvalidOperationException($"No package asset loader is registered for {type.Name}.");
        var entry = FindEntry(assetName, loader.Extensions);
        if (entry is null) return null;
        var where = Location + "/" + entry.FullName;
        object? asset;
        try
        {
            // One being prepared is waited for (what is left of it); its fault is raised as a load's would be.
            asset = _preparing.Remove((type, assetName), out var prepared)
                ? prepared.GetAwaiter().GetResult()
                : loader.Load(new PackageEntry(assetName, entry.FullName, where, ReadEntry(entry, where)) { Package = this });
        }
        catch (Exception e) when (e is not AssetPackageException)
        {
            // Loaders that know the entry's location name it first themselves.
            var error = new AssetPackageException(where, e.Message.StartsWith(where, StringComparison.Ordinal) ? e.Message : $"{where}: {e.Message}", e);
            _failed[(type, assetName)] = error;
            throw error;
        }
        catch (AssetPackageException e)
        {
            _failed[(type, assetName)] = e;
            throw;
        }
        _loaded[(type, assetName)] = asset;
        return asset;
    }

    /// <summary>
    /// Starts decoding the asset as <paramref name="type"/> on a worker thread, so that a later
    /// <see cref="LoadAsset(string, Type)"/> of it finds it made, or waits only for what is left:
    /// the entry is read here, on the caller's thread; the decoding is the worker's, so the type's
    /// loader must be one that any thread may run (a template's is). Nothing happens for an asset
    /// already loaded, failed, absent or being prepared; a fault is raised by the load, as without.
    /// Gives the decoding (done already for an asset loaded before), or null for one failed or
    /// absent, so work that follows from the asset can go on on the worker too.
    /// </summary>
    public Task<object?>? Prepare(string assetName, Type type)
    {
        ArgumentNullException.ThrowIfNull(assetName);
        var key = (type, assetName);
        if (IsClosed || _failed.ContainsKey(key)) return null;
        if (_loaded.TryGetValue(key, out var loaded)) return Task.FromResult(loaded);
        if (_preparing.TryGetValue(key, out var preparing)) return preparing;
        if (!s_loaders.TryGetValue(type, out var loader) || FindEntry(assetName, loader.Extensions) is not { } entry) return null;
        var where = Location + "/" + entry.FullName;
        byte[] bytes;
        try
        {
            bytes = ReadEntry(entry, where);
        }
        catch (Exception e) when (e is AssetPackageException or IOException or InvalidDataException)
        {
            // The load reads it again and reports the fault.
            return null;
        }
        var packageEntry = new PackageEntry(assetName, entry.FullName, where, bytes) { Package = this };
        return _preparing[key] = Task.Run(() => loader.Load(packageEntry));
    }

    // The entry's bytes: exactly as many as it declares (checked at the open), never more. The
    // checksum tells an entry that holds other bytes than it declares, or more of them.
    private static byte[] ReadEntry(ZipArchiveEntry entry, string where)
    {
        var bytes = new byte[checked((int)entry.Length)];
        using (var stream = entry.Open())
        {
            int read = 0;
            while (read < bytes.Length)
            {
                int n = stream.Read(bytes, read, bytes.Length - read);
                if (n == 0)
                    throw new AssetPackageException(where, $"{where}: the entry ends after {read} of the {bytes.Length} bytes it declares.");
                read += n;
            }
        }
        if (System.IO.Hashing.Crc32.HashToUInt32(bytes) != entry.Crc32)
            throw new AssetPackageException(where, $"{where}: the entry's bytes do not match its checksum (it is damaged, or holds more than the {bytes.Length} bytes it declares).");
        return bytes;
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
        _failed.Clear();
        // What is being prepared finishes on its worker and is dropped.
        _preparing.Clear();
        lock (s_open) s_open.Remove(this);
    }

    public void Dispose() => Unload();

    /// <summary>Restores the default limits (tests).</summary>
    public static void ResetLimits()
    {
        MaxEntries = DefaultMaxEntries;
        MaxEntryBytes = DefaultMaxEntryBytes;
        MaxGrowth = DefaultMaxGrowth;
    }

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
