using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Quenby.Platform.Storage;

public sealed partial class KeyValueStore
{
    private const int SqliteFull = 13, SqliteReadOnly = 8, SqliteCantOpen = 14, SqliteIoError = 10, SqlitePermission = 3,
        SqliteNotADatabase = 26, SqliteCorrupt = 11, SqliteBusy = 5, SqliteLocked = 6;

    /// <summary>
    /// Opens the store at <paramref name="path"/>, creating the file and its folder when missing.
    /// Never fails for a reason of the disk: see <see cref="Problem"/>.
    /// </summary>
    /// <remarks>
    /// <para>A file that is not a readable store (not SQLite, damaged, or laid out differently) is
    /// moved aside as <c>store.db.corrupt-&lt;UTC time&gt;</c> with a warning, and the store starts
    /// empty.</para>
    /// <para>A store that can be read but not written is read, and its changes wait in memory
    /// until it can be written. One that cannot even be read (a folder in the way, no permission)
    /// starts empty; when it is reached later, the values it holds stay under their keys and this
    /// run's different values for the same keys are stored under the key followed by ".kept." and
    /// a number instead, with a warning.</para>
    /// </remarks>
    /// <exception cref="ArgumentException">The path is null, empty or white space.</exception>
    public static KeyValueStore Open(string path, KeyValueStoreOptions? options = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        options ??= KeyValueStoreOptions.Default;
        string fullPath = Path.GetFullPath(path);
        var writer = new Writer(fullPath, options);
        if (TryConnect(fullPath, options, out var connection, out string? problem, out string? movedAside))
        {
            var entries = ReadEntries(connection, fullPath);
            writer.Start(connection, sessionRead: true, problem: null);
            return new KeyValueStore(fullPath, entries, writer)
            {
                WasRead = true,
                StartNote = movedAside is null ? null : $"the store {fullPath} was not a readable store; it is kept as {movedAside} and a new store is started",
            };
        }
        if (TryReadOnly(fullPath) is { } readOnly)
        {
            writer.Start(null, sessionRead: true, problem);
            return new KeyValueStore(fullPath, readOnly, writer) { WasRead = true };
        }
        writer.Start(null, sessionRead: false, problem);
        return new KeyValueStore(fullPath, new Dictionary<string, Entry>(StringComparer.Ordinal), writer);
    }

    /// <summary>Makes the folder and opens the file for writing; on failure says why, naming the path.</summary>
    private static bool TryConnect(string fullPath, KeyValueStoreOptions options, out SqliteConnection connection, out string? problem, out string? movedAside)
    {
        connection = null!;
        movedAside = null;
        string folder = Path.GetDirectoryName(fullPath)!;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = File.Exists(folder)
                ? $"the data folder {folder} cannot be made: a file of that name is in the way"
                : $"the data folder {folder} cannot be made ({e.Message})";
            return false;
        }
        if (Directory.Exists(fullPath))
        {
            problem = $"the store {fullPath} is a folder, not a file (in the data folder {folder})";
            return false;
        }
        try
        {
            connection = OpenFile(fullPath, options);
            problem = null;
            return true;
        }
        catch (Exception e) when (IsUnreadableStore(e))
        {
            if (!TryMoveAside(fullPath, e.Message, out problem, out movedAside)) return false;
        }
        catch (SqliteException e)
        {
            problem = Describe(e, fullPath);
            return false;
        }
        try
        {
            connection = OpenFile(fullPath, options);
            problem = null;
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException)
        {
            problem = e is SqliteException s ? Describe(s, fullPath) : $"the store {fullPath} cannot be made ({e.Message})";
            return false;
        }
    }

    private static SqliteConnection OpenFile(string fullPath, KeyValueStoreOptions options)
    {
        var connection = new SqliteConnection(ConnectionString(fullPath, SqliteOpenMode.ReadWriteCreate));
        try
        {
            connection.Open();
            // Checked before anything writes, so a file that is not ours is moved aside unchanged.
            CheckFile(connection);
            string mode = Convert.ToString(Scalar(connection, "PRAGMA journal_mode = WAL"), CultureInfo.InvariantCulture) ?? "";
            if (!mode.Equals("wal", StringComparison.OrdinalIgnoreCase))
                LogWarning($"The store file {fullPath} runs in journal mode '{mode}' instead of WAL.");
            // NORMAL: a commit is in the log before it returns, which a killed process cannot
            // lose; FULL also syncs it to disk first. The writer thread commits with NORMAL and
            // syncs right after, off the frame that waits for the commit.
            bool fullSync = options.SyncEachCommit && !options.WriterThread;
            Scalar(connection, fullSync ? "PRAGMA synchronous = FULL" : "PRAGMA synchronous = NORMAL");
            Scalar(connection, "CREATE TABLE IF NOT EXISTS entries (key TEXT NOT NULL PRIMARY KEY, kind TEXT NOT NULL, value) WITHOUT ROWID");
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The values of a store that exists but cannot be opened for writing (a read-only folder or
    /// disk, a full disk); null when it cannot be read either.
    /// </summary>
    private static Dictionary<string, Entry>? TryReadOnly(string fullPath)
    {
        if (!File.Exists(fullPath)) return null;
        var wal = new FileInfo(fullPath + "-wal");
        // A store closed cleanly has no log beside it, and can be read as it lies without the
        // shared-memory file a read-only folder would not let SQLite make. With a log, SQLite
        // must read the log too, which it can when its files are there.
        bool immutable = !wal.Exists || wal.Length == 0;
        string source = immutable
            ? $"file:{Uri.EscapeDataString(fullPath).Replace("%2F", "/", StringComparison.Ordinal)}?immutable=1"
            : fullPath;
        try
        {
            using var connection = new SqliteConnection(ConnectionString(source, SqliteOpenMode.ReadOnly));
            connection.Open();
            CheckFile(connection);
            return ReadEntries(connection, fullPath);
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException)
        {
            return null;
        }
    }

    private static string ConnectionString(string source, SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = source,
        Mode = mode,
        // A pooled connection keeps the file open after Dispose: it could then not be moved
        // aside, and the last close would not checkpoint the log into the file.
        Pooling = false,
        DefaultTimeout = 5,
    }.ToString();

    private static void CheckFile(SqliteConnection connection)
    {
        string check = Convert.ToString(Scalar(connection, "PRAGMA quick_check"), CultureInfo.InvariantCulture) ?? "";
        if (check != "ok")
            throw new InvalidDataException($"integrity check: {check}");
        CheckLayout(connection);
    }

    private static Dictionary<string, Entry> ReadEntries(SqliteConnection connection, string fullPath)
    {
        var entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' AND name = 'entries'";
        if (select.ExecuteScalar() is null) return entries;
        select.CommandText = "SELECT key, kind, value FROM entries";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            string key = reader.GetString(0);
            string kind = reader.GetString(1);
            object value = reader.GetValue(2);
            Entry? entry = (kind, value) switch
            {
                ("int", long n) when n is >= int.MinValue and <= int.MaxValue => new Entry(Kind.Int, n, null, null),
                ("float", double d) => new Entry(Kind.Float, d, null, null),
                ("float", long n) => new Entry(Kind.Float, n, null, null),
                // SQLite stores NaN as NULL.
                ("float", DBNull) => new Entry(Kind.Float, double.NaN, null, null),
                ("string", string s) => new Entry(Kind.String, 0, s, null),
                _ => null,
            };
            if (entry is { } valid)
            {
                entries[key] = valid;
                continue;
            }
            // Kept as it is: nobody reads it as a value, but nothing replaces it unseen either.
            entries[key] = new Entry(Kind.Other, 0, kind, value);
            LogWarning($"The store file {fullPath} holds key '{key}' with kind '{kind}' and a {RawTypeName(value)} value, " +
                       "which reads as no value; it is kept as it is.");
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
        || e is SqliteException { SqliteErrorCode: SqliteNotADatabase }
        || e is SqliteException { SqliteErrorCode: SqliteCorrupt };

    private static bool TryMoveAside(string fullPath, string why, out string? problem, out string? movedTo)
    {
        movedTo = null;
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
            problem = $"the store {fullPath} is not a readable store ({why}) and cannot be moved aside ({e.Message})";
            return false;
        }
        LogWarning($"The store file {fullPath} is not a readable store ({why}); moved it to {aside} and started an empty store.");
        problem = null;
        movedTo = aside;
        return true;
    }

    /// <summary>A failure of SQLite in words, naming the file.</summary>
    private static string Describe(SqliteException e, string fullPath)
    {
        string folder = Path.GetDirectoryName(fullPath)!;
        string what = (e.SqliteErrorCode & 0xff) switch
        {
            SqliteFull => "the disk is full",
            SqliteReadOnly => "the store or its folder is read-only",
            SqlitePermission => "permission is denied",
            SqliteCantOpen => "the store cannot be opened (the folder may be read-only or not allow access)",
            SqliteIoError => "the disk reports an error (it may be full or failing)",
            SqliteBusy or SqliteLocked => "another program holds the store",
            _ => "the store cannot be used",
        };
        return $"{what}: {fullPath} in the data folder {folder} ({e.Message.TrimEnd('.')})";
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
