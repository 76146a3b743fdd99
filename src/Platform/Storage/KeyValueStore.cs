using System.Globalization;
using Microsoft.Data.Sqlite;
using Quenby.Platform.Logging;

namespace Quenby.Platform.Storage;

/// <summary>
/// The persistent key-value store: int, float and string values under string keys, kept in one
/// SQLite file (see <see cref="DataPaths.StoreFile"/>).
/// </summary>
/// <remarks>
/// <para>Every value is held in memory from <see cref="Open"/> on, so reads and writes cost a
/// dictionary look-up. Writes are buffered until <see cref="Flush"/>, which stores all of them in
/// one transaction, synced to disk before it returns: a flushed value survives the process being
/// killed at any moment, an unflushed one may be lost, and the file stays readable either way.
/// <see cref="Dispose"/> flushes.</para>
/// <para>A key holds one kind of value. Reading it as another kind gives the default, except that
/// <see cref="GetFloat"/> converts a stored int. Keys are compared ordinally (case-sensitive);
/// the empty key is a key like any other.</para>
/// <para>Main thread only; <see cref="Dispose"/> may be called more than once.</para>
/// </remarks>
public sealed class KeyValueStore : IDisposable
{
    private const string UpsertSql =
        "INSERT INTO entries (key, kind, value) VALUES ($key, $kind, $value) " +
        "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";

    private readonly SqliteConnection _connection;
    private readonly Dictionary<string, Entry> _entries;
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    private SqliteCommand? _upsert;
    private SqliteCommand? _delete;
    private bool _clearAll;
    private bool _disposed;

    private KeyValueStore(string filePath, SqliteConnection connection, Dictionary<string, Entry> entries)
    {
        FilePath = filePath;
        _connection = connection;
        _entries = entries;
    }

    private enum Kind
    {
        Int,
        Float,
        String,
    }

    /// <summary>The absolute path of the store file.</summary>
    public string FilePath { get; }

    /// <summary>
    /// Opens the store at <paramref name="path"/>, creating the file and its folder when missing.
    /// </summary>
    /// <remarks>
    /// A file that is not a readable store (not SQLite, damaged, or laid out differently) is moved
    /// aside as <c>store.db.corrupt-&lt;UTC time&gt;</c> with a warning, and the store starts empty.
    /// </remarks>
    /// <exception cref="ArgumentException">The path is null, empty or white space.</exception>
    /// <exception cref="IOException">The folder or file cannot be created, opened or moved aside.</exception>
    public static KeyValueStore Open(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        string fullPath = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"The store folder for {fullPath} cannot be created: {e.Message}", e);
        }

        try
        {
            return OpenFile(fullPath);
        }
        catch (Exception e) when (IsUnreadableStore(e))
        {
            string aside = MoveAside(fullPath);
            Log.Warning($"The store file {fullPath} is not a readable store ({e.Message}); " +
                        $"moved it to {aside} and started an empty store.");
        }
        catch (SqliteException e)
        {
            throw new IOException($"The store file {fullPath} cannot be opened: {e.Message}", e);
        }

        try
        {
            return OpenFile(fullPath);
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException)
        {
            throw new IOException($"The store file {fullPath} cannot be created: {e.Message}", e);
        }
    }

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
        return _entries.TryGetValue(key, out var entry) && entry.Kind != Kind.String ? (float)entry.Number : defaultValue;
    }

    /// <summary>The string under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        CheckKey(key);
        return _entries.TryGetValue(key, out var entry) && entry.Kind == Kind.String ? entry.Text! : defaultValue;
    }

    /// <summary>Stores an int, replacing any value under the key; kept at the next <see cref="Flush"/>.</summary>
    public void SetInt(string key, int value) => Put(key, new Entry(Kind.Int, value, null));

    /// <summary>Stores a float (NaN and infinities included); kept at the next <see cref="Flush"/>.</summary>
    public void SetFloat(string key, float value) => Put(key, new Entry(Kind.Float, value, null));

    /// <summary>Stores a string; kept at the next <see cref="Flush"/>.</summary>
    /// <exception cref="ArgumentNullException">The key or the value is null.</exception>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, new Entry(Kind.String, 0, value));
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

    /// <summary>Deletes every value; kept at the next <see cref="Flush"/>.</summary>
    public void DeleteAll()
    {
        ThrowIfDisposed();
        _entries.Clear();
        _dirty.Clear();
        _clearAll = true;
    }

    /// <summary>
    /// Writes every change since the last flush in one transaction and syncs it to disk. Does
    /// nothing when nothing changed.
    /// </summary>
    /// <exception cref="IOException">The file cannot be written; the changes stay pending.</exception>
    public void Flush()
    {
        ThrowIfDisposed();
        if (!_clearAll && _dirty.Count == 0)
            return;
        try
        {
            using var transaction = _connection.BeginTransaction();
            if (_clearAll)
            {
                using var clear = _connection.CreateCommand();
                clear.Transaction = transaction;
                clear.CommandText = "DELETE FROM entries";
                clear.ExecuteNonQuery();
            }
            foreach (string key in _dirty)
            {
                if (_entries.TryGetValue(key, out var entry))
                    Upsert(transaction, key, entry);
                else
                    Delete(transaction, key);
            }
            transaction.Commit();
        }
        catch (SqliteException e)
        {
            throw new IOException($"The store file {FilePath} cannot be written: {e.Message}", e);
        }
        _dirty.Clear();
        _clearAll = false;
    }

    /// <summary>Flushes and closes the file. A failing flush is logged as an error, not thrown.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        try
        {
            Flush();
        }
        catch (IOException e)
        {
            Log.Error($"Unsaved store values are lost: {e.Message}");
        }
        finally
        {
            _disposed = true;
            _upsert?.Dispose();
            _delete?.Dispose();
            _connection.Dispose();
        }
    }

    private static KeyValueStore OpenFile(string fullPath)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = fullPath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection keeps the file open after Dispose: it could then not be moved
            // aside, and the last close would not checkpoint the log into the file.
            Pooling = false,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            // Checked before anything writes, so a file that is not ours is moved aside unchanged.
            string check = Convert.ToString(Scalar(connection, "PRAGMA quick_check"), CultureInfo.InvariantCulture) ?? "";
            if (check != "ok")
                throw new InvalidDataException($"integrity check: {check}");
            CheckLayout(connection);

            string mode = Convert.ToString(Scalar(connection, "PRAGMA journal_mode = WAL"), CultureInfo.InvariantCulture) ?? "";
            if (!mode.Equals("wal", StringComparison.OrdinalIgnoreCase))
                Log.Warning($"The store file {fullPath} runs in journal mode '{mode}' instead of WAL.");
            Scalar(connection, "PRAGMA synchronous = FULL");
            Scalar(connection, "CREATE TABLE IF NOT EXISTS entries (key TEXT NOT NULL PRIMARY KEY, kind TEXT NOT NULL, value) WITHOUT ROWID");
            return new KeyValueStore(fullPath, connection, Load(connection, fullPath));
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static Dictionary<string, Entry> Load(SqliteConnection connection, string fullPath)
    {
        var entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT key, kind, value FROM entries";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            string key = reader.GetString(0);
            string kind = reader.GetString(1);
            object value = reader.GetValue(2);
            Entry? entry = (kind, value) switch
            {
                ("int", long n) when n is >= int.MinValue and <= int.MaxValue => new Entry(Kind.Int, n, null),
                ("float", double d) => new Entry(Kind.Float, d, null),
                ("float", long n) => new Entry(Kind.Float, n, null),
                // SQLite stores NaN as NULL.
                ("float", DBNull) => new Entry(Kind.Float, double.NaN, null),
                ("string", string s) => new Entry(Kind.String, 0, s),
                _ => null,
            };
            if (entry is { } valid)
                entries[key] = valid;
            else
                Log.Warning($"The store file {fullPath} holds key '{key}' with kind '{kind}' and an unusable value; ignored.");
        }
        return entries;
    }

    private static void CheckLayout(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name FROM pragma_table_info('entries') ORDER BY cid";
        using var reader = command.ExecuteReader();
        var columns = new List<string>();
        while (reader.Read())
            columns.Add(reader.GetString(0));
        // No columns: a new file, the table is made next.
        if (columns.Count > 0 && !columns.SequenceEqual(["key", "kind", "value"]))
            throw new InvalidDataException($"its table 'entries' has the columns {string.Join(", ", columns)}");
    }

    private static bool IsUnreadableStore(Exception e) =>
        e is InvalidDataException
        || e is SqliteException { SqliteErrorCode: 26 } // SQLITE_NOTADB
        || e is SqliteException { SqliteErrorCode: 11 }; // SQLITE_CORRUPT

    private static string MoveAside(string fullPath)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = $"{fullPath}.corrupt-{stamp}";
        for (int n = 2; File.Exists(aside); n++)
            aside = $"{fullPath}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(fullPath, aside);
            // A journal left beside the bad file belongs to it; a new file must not replay it.
            foreach (string suffix in new[] { "-wal", "-shm", "-journal" })
            {
                if (File.Exists(fullPath + suffix))
                    File.Move(fullPath + suffix, aside + suffix);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"The unreadable store file {fullPath} cannot be moved aside: {e.Message}", e);
        }
        return aside;
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private void Upsert(SqliteTransaction transaction, string key, Entry entry)
    {
        if (_upsert == null)
        {
            _upsert = _connection.CreateCommand();
            _upsert.CommandText = UpsertSql;
            _upsert.Parameters.Add("$key", SqliteType.Text);
            _upsert.Parameters.Add("$kind", SqliteType.Text);
            _upsert.Parameters.Add("$value", SqliteType.Blob);
        }
        _upsert.Transaction = transaction;
        _upsert.Parameters[0].Value = key;
        _upsert.Parameters[1].Value = entry.Kind switch
        {
            Kind.Int => "int",
            Kind.Float => "float",
            _ => "string",
        };
        var value = _upsert.Parameters[2];
        switch (entry.Kind)
        {
            case Kind.Int:
                value.SqliteType = SqliteType.Integer;
                value.Value = (long)entry.Number;
                break;
            case Kind.Float:
                value.SqliteType = SqliteType.Real;
                value.Value = double.IsNaN(entry.Number) ? DBNull.Value : entry.Number;
                break;
            default:
                value.SqliteType = SqliteType.Text;
                value.Value = entry.Text;
                break;
        }
        _upsert.ExecuteNonQuery();
    }

    private void Delete(SqliteTransaction transaction, string key)
    {
        if (_delete == null)
        {
            _delete = _connection.CreateCommand();
            _delete.CommandText = "DELETE FROM entries WHERE key = $key";
            _delete.Parameters.Add("$key", SqliteType.Text);
        }
        _delete.Transaction = transaction;
        _delete.Parameters[0].Value = key;
        _delete.ExecuteNonQuery();
    }

    private void Put(string key, Entry entry)
    {
        CheckKey(key);
        // Rewriting the same value every frame must not make the next flush write anything.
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

    // Ints are held as doubles too: every int is exact in a double.
    private readonly record struct Entry(Kind Kind, double Number, string? Text)
    {
        // Bitwise, so that -0 replaces 0 and NaN matches NaN.
        public bool SameAs(Entry other) =>
            Kind == other.Kind
            && BitConverter.DoubleToInt64Bits(Number) == BitConverter.DoubleToInt64Bits(other.Number)
            && string.Equals(Text, other.Text, StringComparison.Ordinal);
    }
}
