using System.Globalization;
using System.Text;
using Quenby.Platform.Logging;

namespace Quenby.Platform.Storage;

/// <summary>
/// The persistent key-value store: int, float and string values under string keys, kept in one
/// SQLite file (see <see cref="DataPaths.StoreFile"/>).
/// </summary>
/// <remarks>
/// <para>Every value is held in memory from <see cref="Open"/> on, so reads and writes cost a
/// dictionary look-up. Changes are handed to a writer thread by <see cref="Commit"/> (at once, no
/// disk work on the caller's thread) or <see cref="Flush"/> (which waits until they are written).
/// The writer stores each hand-over in one transaction, which a killed process cannot lose once it
/// is committed, and then syncs it to disk so that a power cut cannot either.
/// <see cref="AwaitWrites"/> waits for the commits of what was handed over, so a host that calls
/// it as each frame begins has every change of a frame on disk before the next frame runs;
/// <see cref="Flush"/> waits for the sync too. The file stays readable whenever the process is
/// killed.</para>
/// <para>Disk trouble never throws out of the store: a folder that cannot be made, a store that
/// cannot be opened, read or written, a full disk. The store then runs from memory, says what is
/// wrong and where in <see cref="Problem"/> and once in the log, tries again now and then, and
/// writes everything once the disk works again. What it finds stored is never deleted or
/// overwritten unread: a file that is not a store is moved aside, and values stored in a file
/// that could only be reached after the game started keep their keys (see <see cref="Open"/>).</para>
/// <para>A key holds one kind of value. Reading it as another kind gives the default, except that
/// <see cref="GetFloat"/> converts a stored int. A stored value of a kind the store does not use
/// is kept as it is: <see cref="HasKey"/> sees it, <see cref="TryGetText"/> reads it, and
/// <see cref="KeepAside"/> copies it unchanged. Keys are compared ordinally (case-sensitive);
/// the empty key is a key like any other.</para>
/// <para>Main thread only, except <see cref="Problem"/> and <see cref="AwaitWrites"/>, which any
/// thread may call; <see cref="Dispose"/> may be called more than once.</para>
/// </remarks>
public sealed partial class KeyValueStore : IDisposable
{
    private readonly Dictionary<string, Entry> _entries;
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    private readonly Writer _writer;
    private bool _clearAll;
    private bool _disposed;

    private KeyValueStore(string filePath, Dictionary<string, Entry> entries, Writer writer)
    {
        FilePath = filePath;
        _entries = entries;
        _writer = writer;
    }

    private enum Kind
    {
        Int,
        Float,
        String,
        // A row of a kind or value this store does not write; kept as it was read.
        Other,
    }

    /// <summary>The absolute path of the store file.</summary>
    public string FilePath { get; }

    /// <summary>
    /// What is wrong with the disk, naming the file or folder, or null while everything handed
    /// over reaches the file. Any thread may read it.
    /// </summary>
    public string? Problem => _writer.Problem;

    /// <summary>
    /// What the player should know about how the store was opened although it works (a file
    /// that was not a store was moved aside), naming the files; null when there is nothing.
    /// </summary>
    public string? StartNote { get; private init; }

    /// <summary>True when the values were read from the file at <see cref="Open"/>.</summary>
    public bool WasRead { get; private init; }

    /// <summary>Whether a value of any kind is stored under <paramref name="key"/>.</summary>
    public bool HasKey(string key)
    {
        CheckKey(key);
        return _entries.ContainsKey(key);
    }

    /// <summary>The int under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        CheckKey(key);
        return _entries.TryGetValue(key, out var entry) && entry.Kind == Kind.Int ? (int)entry.Number : defaultValue;
    }

    /// <summary>
    /// The float under <paramref name="key"/> (a stored int is converted), or
    /// <paramref name="defaultValue"/> when there is none.
    /// </summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        CheckKey(key);
        return _entries.TryGetValue(key, out var entry) && entry.Kind is Kind.Int or Kind.Float ? (float)entry.Number : defaultValue;
    }

    /// <summary>The string under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        CheckKey(key);
        return _entries.TryGetValue(key, out var entry) && entry.Kind == Kind.String ? entry.Text! : defaultValue;
    }

    /// <summary>
    /// The value under <paramref name="key"/> as text, whatever its kind: a string as it is, a
    /// number in invariant form, bytes as UTF-8 when they are UTF-8 and as hex otherwise.
    /// </summary>
    public bool TryGetText(string key, out string text)
    {
        CheckKey(key);
        if (!_entries.TryGetValue(key, out var entry))
        {
            text = "";
            return false;
        }
        text = entry.Kind switch
        {
            Kind.Int => ((long)entry.Number).ToString(CultureInfo.InvariantCulture),
            Kind.Float => entry.Number.ToString("R", CultureInfo.InvariantCulture),
            Kind.String => entry.Text!,
            _ => TextOf(entry.Raw),
        };
        return true;
    }

    /// <summary>What kind of value is under the key ("int", "float", "string" or the stored kind), or null.</summary>
    public string? KindOf(string key)
    {
        CheckKey(key);
        if (!_entries.TryGetValue(key, out var entry)) return null;
        return entry.Kind == Kind.Other ? $"{entry.Text} ({RawTypeName(entry.Raw)})" : KindName(entry.Kind);
    }

    /// <summary>
    /// Copies the value under <paramref name="key"/>, unchanged whatever its kind, to the first
    /// free key of <paramref name="prefix"/> followed by 1, 2, 3… and returns that key; null when
    /// there is no value. Nothing earlier kept under the prefix is replaced. Kept at the next
    /// <see cref="Commit"/>.
    /// </summary>
    public string? KeepAside(string key, string prefix)
    {
        CheckKey(key);
        ArgumentNullException.ThrowIfNull(prefix);
        if (!_entries.TryGetValue(key, out var entry)) return null;
        string aside = FreeKey(prefix, _entries.ContainsKey);
        _entries[aside] = entry;
        _dirty.Add(aside);
        return aside;
    }

    /// <summary>Stores an int, replacing any value under the key; kept at the next <see cref="Commit"/>.</summary>
    public void SetInt(string key, int value) => Put(key, new Entry(Kind.Int, value, null, null));

    /// <summary>Stores a float (NaN and infinities included); kept at the next <see cref="Commit"/>.</summary>
    public void SetFloat(string key, float value) => Put(key, new Entry(Kind.Float, value, null, null));

    /// <summary>Stores a string; kept at the next <see cref="Commit"/>.</summary>
    /// <exception cref="ArgumentNullException">The key or the value is null.</exception>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, new Entry(Kind.String, 0, value, null));
    }

    /// <summary>Deletes the value under <paramref name="key"/>; true when there was one.</summary>
    public bool DeleteKey(string key)
    {
        CheckKey(key);
        if (!_entries.Remove(key))
            return false;
        _dirty.Add(key);
        return true;
    }

    /// <summary>Deletes every value; kept at the next <see cref="Commit"/>.</summary>
    public void DeleteAll()
    {
        ThrowIfDisposed();
        if (WasRead)
        {
            _entries.Clear();
            _dirty.Clear();
            _clearAll = true;
            return;
        }
        // Values in a file this run never read are not this run's to delete.
        foreach (var key in _entries.Keys) _dirty.Add(key);
        _entries.Clear();
    }

    /// <summary>
    /// Hands every change since the last hand-over to the writer and returns at once; the writer
    /// stores them in one transaction. Does nothing when nothing changed.
    /// </summary>
    public void Commit()
    {
        ThrowIfDisposed();
        ApplyLateValues();
        if (!_clearAll && _dirty.Count == 0)
            return;
        var changes = new Change[_dirty.Count];
        int n = 0;
        foreach (string key in _dirty)
            changes[n++] = new Change(key, _entries.TryGetValue(key, out var entry) ? entry : null);
        _writer.HandOver(changes, _clearAll);
        _dirty.Clear();
        _clearAll = false;
    }

    /// <summary>
    /// Hands every change over (<see cref="Commit"/>) and waits until the writer has tried to
    /// store it. True when everything handed over so far is on disk; false while the disk cannot
    /// be written (the changes are kept and tried again, see <see cref="Problem"/>).
    /// </summary>
    public bool Flush()
    {
        Commit();
        _writer.AwaitAttempt(Timeout.InfiniteTimeSpan, synced: true);
        return _writer.Problem is null;
    }

    /// <summary>
    /// Waits until the writer has tried to store everything handed over, at most
    /// <paramref name="timeout"/>; true when it has. A hand-over that has failed once is not
    /// waited for again (it is retried in the background). Costs a comparison when nothing is
    /// being written.
    /// </summary>
    public bool AwaitWrites(TimeSpan timeout) => _writer.AwaitAttempt(timeout);

    /// <summary>
    /// Hands everything over, waits for the writer (a few seconds at most while the disk fails)
    /// and closes the file. Values that could not be written are reported as an error.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        try
        {
            Commit();
        }
        finally
        {
            _disposed = true;
            _writer.Close(TimeSpan.FromSeconds(5));
        }
    }

    // Values found in a file that was reached only after the game started (see the writer):
    // keys this run has not touched take the stored value, so reads see what was kept.
    private void ApplyLateValues()
    {
        if (_writer.TakeLateValues() is not { } late) return;
        foreach (var change in late)
        {
            if (_dirty.Contains(change.Key) || _entries.ContainsKey(change.Key) || change.Entry is not { } entry) continue;
            _entries[change.Key] = entry;
        }
    }

    private void Put(string key, Entry entry)
    {
        CheckKey(key);
        // Rewriting the same value every frame must not make the next hand-over write anything.
        if (_entries.TryGetValue(key, out var old) && old.SameAs(entry))
            return;
        _entries[key] = entry;
        _dirty.Add(key);
    }

    private void CheckKey(string key)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(key);
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    private static string FreeKey(string prefix, Func<string, bool> taken)
    {
        for (int n = 1; ; n++)
        {
            string key = prefix + n.ToString(CultureInfo.InvariantCulture);
            if (!taken(key)) return key;
        }
    }

    private static string KindName(Kind kind) => kind switch
    {
        Kind.Int => "int",
        Kind.Float => "float",
        Kind.String => "string",
        _ => "other",
    };

    private static string RawTypeName(object? raw) => raw switch
    {
        null or DBNull => "NULL",
        long => "INTEGER",
        double => "REAL",
        string => "TEXT",
        byte[] => "BLOB",
        _ => raw.GetType().Name,
    };

    private static string TextOf(object? raw) => raw switch
    {
        null or DBNull => "",
        long n => n.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        string s => s,
        byte[] bytes => Utf8OrHex(bytes),
        _ => Convert.ToString(raw, CultureInfo.InvariantCulture) ?? "",
    };

    private static string Utf8OrHex(byte[] bytes)
    {
        try
        {
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            return Convert.ToHexString(bytes);
        }
    }

    // Ints are held as doubles too: every int is exact in a double. A row of another kind keeps
    // its stored kind in Text and its value in Raw.
    private readonly record struct Entry(Kind Kind, double Number, string? Text, object? Raw)
    {
        // Bitwise, so that -0 replaces 0 and NaN matches NaN.
        public bool SameAs(Entry other) =>
            Kind == other.Kind
            && Kind != Kind.Other
            && BitConverter.DoubleToInt64Bits(Number) == BitConverter.DoubleToInt64Bits(other.Number)
            && string.Equals(Text, other.Text, StringComparison.Ordinal);
    }

    /// <summary>One key's change: its new value, or null for a delete.</summary>
    private readonly record struct Change(string Key, Entry? Entry);

    private static void LogWarning(string message) => Log.Warning(message);
}
