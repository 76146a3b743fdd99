using Microsoft.Data.Sqlite;
using Quenby.Platform.Logging;

namespace Quenby.Platform.Storage;

public sealed partial class KeyValueStore
{
    private const string UpsertSql =
        "INSERT INTO entries (key, kind, value) VALUES ($key, $kind, $value) " +
        "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";

    /// <summary>
    /// Writes what the store hands over, on a thread of its own (or on the caller's, when the
    /// options say so). Owns the file's connection once the store is open; keeps what it could
    /// not write and tries again, reconnecting when the file could not be opened.
    /// </summary>
    /// <remarks>Everything under <c>_gate</c> is shared with the store's thread; the connection,
    /// the commands and <c>_redirects</c> belong to whichever thread writes.</remarks>
    private sealed class Writer(string fullPath, KeyValueStoreOptions options)
    {
        private readonly object _gate = new();
        private readonly object _writing = new();

        // Guarded by _gate.
        private Dictionary<string, Entry?> _pending = new(StringComparer.Ordinal);
        private bool _pendingClearAll;
        private bool _closing;
        private DateTime _retryAt = DateTime.MaxValue;
        private TimeSpan _retryWait;
        private List<Change>? _lateValues;

        // Hand-overs requested and attempted, by number; read without the lock on the fast path.
        private long _requested, _attempted;
        // Hand-overs also synced to disk (a power cut keeps them): on the writer thread the sync
        // comes after the commit, so a frame waits for the commit only.
        private long _synced;
        private bool _unsynced;
        // The last hand-over a wait gave up on: a hung disk is waited for once, not every frame.
        private long _abandoned;
        private volatile string? _problem;

        // Owned by the writing thread.
        private SqliteConnection? _connection;
        private SqliteCommand? _upsert, _delete, _checkpoint;
        private bool _sessionRead;
        private readonly Dictionary<string, string> _redirects = new(StringComparer.Ordinal);
        private Thread? _thread;
        private volatile bool _lateValuesReady;

        public string? Problem => _problem;

        public void Start(SqliteConnection? connection, bool sessionRead, string? problem)
        {
            _connection = connection;
            _sessionRead = sessionRead;
            if (problem is not null) Report(problem);
            if (!options.WriterThread) return;
            _thread = new Thread(Run) { IsBackground = true, Name = "store writer" };
            _thread.Start();
        }

        public void HandOver(Change[] changes, bool clearAll)
        {
            lock (_gate)
            {
                if (clearAll)
                {
                    _pending.Clear();
                    _pendingClearAll = true;
                }
                foreach (var change in changes)
                    _pending[change.Key] = change.Entry;
                Volatile.Write(ref _requested, _requested + 1);
                Monitor.PulseAll(_gate);
            }
            if (!options.WriterThread) WriteOnce();
        }

        public bool AwaitAttempt(TimeSpan timeout, bool synced = false)
        {
            if (Volatile.Read(ref synced ? ref _synced : ref _attempted) >= Volatile.Read(ref _requested)) return true;
            if (!options.WriterThread)
            {
                WriteOnce();
                return true;
            }
            bool infinite = timeout == Timeout.InfiniteTimeSpan;
            long until = infinite ? long.MaxValue : Environment.TickCount64 + (long)timeout.TotalMilliseconds;
            lock (_gate)
            {
                if (!infinite && _requested <= _abandoned) return false;
                while ((synced ? _synced : _attempted) < _requested)
                {
                    long left = until - Environment.TickCount64;
                    if (left <= 0)
                    {
                        _abandoned = _requested;
                        return false;
                    }
                    Monitor.Wait(_gate, (int)Math.Min(left, int.MaxValue));
                }
            }
            return true;
        }

        public List<Change>? TakeLateValues()
        {
            if (!_lateValuesReady) return null;
            lock (_gate)
            {
                _lateValuesReady = false;
                var late = _lateValues;
                _lateValues = null;
                return late;
            }
        }

        public void Close(TimeSpan timeout)
        {
            if (_thread is null)
            {
                WriteOnce();
                Finish();
                return;
            }
            lock (_gate)
            {
                _closing = true;
                Monitor.PulseAll(_gate);
            }
            if (!_thread.Join(timeout))
                Log.Error($"The store file {fullPath} did not finish writing within {timeout.TotalSeconds:0} s; what it holds may lack the last changes.");
        }

        private void Run()
        {
            while (true)
            {
                bool closing, write;
                lock (_gate)
                {
                    while (!_closing && _attempted >= _requested && !RetryDue() && !_unsynced)
                        Monitor.Wait(_gate, WaitMilliseconds());
                    closing = _closing;
                    write = _attempted < _requested || RetryDue();
                }
                // Commits come first: the frames wait for them. Syncs wait until no commit does,
                // and one sync then covers every commit before it.
                if (write || closing) WriteOnce();
                else SyncCommitted();
                if (closing)
                {
                    SyncCommitted();
                    Finish();
                    return;
                }
            }
        }

        // Guarded by _gate.
        private bool RetryDue() => (_pending.Count > 0 || _pendingClearAll) && DateTime.UtcNow >= _retryAt;

        private int WaitMilliseconds()
        {
            if (_retryAt == DateTime.MaxValue || (_pending.Count == 0 && !_pendingClearAll)) return Timeout.Infinite;
            return (int)Math.Clamp((_retryAt - DateTime.UtcNow).TotalMilliseconds, 1, int.MaxValue);
        }

        /// <summary>Takes everything pending and tries to store it in one transaction.</summary>
        private void WriteOnce()
        {
            lock (_writing)
            {
                Dictionary<string, Entry?> batch;
                bool clearAll;
                long upTo;
                lock (_gate)
                {
                    batch = _pending;
                    clearAll = _pendingClearAll;
                    upTo = _requested;
                    if (batch.Count == 0 && !clearAll)
                    {
                        Attempted(upTo, synced: !_unsynced);
                        return;
                    }
                    _pending = new Dictionary<string, Entry?>(StringComparer.Ordinal);
                    _pendingClearAll = false;
                }

                string? problem = TryWrite(batch, clearAll);
                lock (_gate)
                {
                    if (problem is null)
                    {
                        _retryAt = DateTime.MaxValue;
                        _retryWait = TimeSpan.Zero;
                    }
                    else
                    {
                        // What was handed over since stays newer than what failed.
                        foreach (var (key, entry) in batch) _pending.TryAdd(key, entry);
                        _pendingClearAll |= clearAll;
                        _retryWait = _retryWait == TimeSpan.Zero ? options.FirstRetry : TimeSpan.FromTicks(Math.Min(_retryWait.Ticks * 2, options.LongestRetry.Ticks));
                        _retryAt = DateTime.UtcNow + _retryWait;
                    }
                    // A failed attempt is over as a whole; a commit on the writer thread still has its sync to come.
                    if (problem is null && SyncsAfterCommit) _unsynced = true;
                    Attempted(upTo, synced: !_unsynced);
                }
                if (problem is null) Recovered();
                else Report(problem);
            }
        }

        /// <summary>Syncs every commit so far to disk, and lets those waiting for it go on.</summary>
        private void SyncCommitted()
        {
            lock (_writing)
            {
                long upTo;
                lock (_gate)
                {
                    if (!_unsynced) return;
                    _unsynced = false;
                    upTo = _attempted;
                }
                if (Sync() is { } problem) Report(problem);
                lock (_gate) Attempted(upTo, synced: true);
            }
        }

        private bool SyncsAfterCommit => options.WriterThread && options.SyncEachCommit;

        // Guarded by _gate.
        private void Attempted(long upTo, bool synced)
        {
            if (upTo > _attempted) Volatile.Write(ref _attempted, upTo);
            if (synced && upTo > _synced) Volatile.Write(ref _synced, upTo);
            Monitor.PulseAll(_gate);
        }

        /// <summary>Syncs the log of the commits to disk and copies them into the file (a checkpoint).</summary>
        private string? Sync()
        {
            if (_connection is null) return null;
            try
            {
                _checkpoint ??= _connection.CreateCommand();
                _checkpoint.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
                _checkpoint.ExecuteNonQuery();
                return null;
            }
            catch (SqliteException e)
            {
                // The commit is in the log, which survives the process; only a power cut could lose it now.
                return Describe(e, fullPath);
            }
        }

        private string? TryWrite(Dictionary<string, Entry?> batch, bool clearAll)
        {
            if (_connection is null)
            {
                if (!TryConnect(fullPath, options, out var connection, out string? problem, out _)) return problem;
                _connection = connection;
                if (!_sessionRead) Reconcile(batch);
            }
            try
            {
                using var transaction = _connection.BeginTransaction();
                if (clearAll)
                {
                    using var clear = _connection.CreateCommand();
                    clear.Transaction = transaction;
                    clear.CommandText = "DELETE FROM entries";
                    clear.ExecuteNonQuery();
                }
                foreach (var (key, entry) in batch)
                {
                    string diskKey = _redirects.TryGetValue(key, out var redirected) ? redirected : key;
                    if (entry is { } value) Upsert(transaction, diskKey, value);
                    else Delete(transaction, diskKey);
                }
                transaction.Commit();
                return null;
            }
            catch (SqliteException e)
            {
                string problem = Describe(e, fullPath);
                // A connection that failed to write may be left in any state: open afresh next time.
                if ((e.SqliteErrorCode & 0xff) is SqliteCantOpen or SqliteIoError or SqliteCorrupt or SqliteNotADatabase or SqliteReadOnly)
                    Disconnect();
                return problem;
            }
        }

        /// <summary>
        /// The first write to a file this run could not read when it started: what the file
        /// holds keeps its keys, and this run's values for those keys go to numbered keys beside
        /// them. Keys of the file this run never touched are handed to the store to read.
        /// </summary>
        private void Reconcile(Dictionary<string, Entry?> batch)
        {
            _sessionRead = true;
            var stored = ReadEntries(_connection!, fullPath);
            if (stored.Count == 0) return;
            foreach (var key in batch.Keys.ToList())
            {
                if (!stored.TryGetValue(key, out var held)) continue;
                if (batch[key] is not { } mine)
                {
                    // Deleting a value this run never saw would lose it.
                    batch.Remove(key);
                    continue;
                }
                if (held.SameAs(mine)) continue;
                string aside = FreeKey(key + ".kept.", k => stored.ContainsKey(k) || batch.ContainsKey(k) || _redirects.ContainsValue(k));
                _redirects[key] = aside;
                Log.Warning($"The store file {fullPath} was reached only after the game started and already holds '{key}'; " +
                            $"that value is kept, and this run's value is stored under '{aside}'.");
            }
            var late = new List<Change>(stored.Count);
            foreach (var (key, entry) in stored) late.Add(new Change(key, entry));
            lock (_gate)
            {
                _lateValues = late;
                _lateValuesReady = true;
            }
        }

        private void Report(string problem)
        {
            if (_problem == problem) return;
            bool first = _problem is null;
            _problem = problem;
            Log.Warning(first
                ? $"Progress cannot be saved: {problem}. The game goes on from memory and tries again now and then."
                : $"Progress still cannot be saved: {problem}.");
        }

        private void Recovered()
        {
            if (_problem is null) return;
            _problem = null;
            Log.Info($"The store file {fullPath} can be written again; everything kept in memory is stored.");
        }

        private void Finish()
        {
            bool unsaved;
            lock (_gate) unsaved = _pending.Count > 0 || _pendingClearAll;
            if (unsaved)
                Log.Error($"Unsaved store values are lost: {_problem ?? "the store could not be written"}.");
            Disconnect();
        }

        private void Disconnect()
        {
            _upsert?.Dispose();
            _delete?.Dispose();
            _checkpoint?.Dispose();
            _upsert = _delete = _checkpoint = null;
            try
            {
                _connection?.Dispose();
            }
            catch (SqliteException)
            {
                // The close checkpoints the log into the file; a failing disk keeps the log, which the next open replays.
            }
            _connection = null;
        }

        private void Upsert(SqliteTransaction transaction, string key, Entry entry)
        {
            if (_upsert == null)
            {
                _upsert = _connection!.CreateCommand();
                _upsert.CommandText = UpsertSql;
                _upsert.Parameters.Add("$key", SqliteType.Text);
                _upsert.Parameters.Add("$kind", SqliteType.Text);
                _upsert.Parameters.Add("$value", SqliteType.Blob);
            }
            _upsert.Transaction = transaction;
            _upsert.Parameters[0].Value = key;
            _upsert.Parameters[1].Value = entry.Kind == Kind.Other ? entry.Text : KindName(entry.Kind);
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
                case Kind.String:
                    value.SqliteType = SqliteType.Text;
                    value.Value = entry.Text;
                    break;
                default:
                    value.SqliteType = entry.Raw switch
                    {
                        long => SqliteType.Integer,
                        double => SqliteType.Real,
                        string => SqliteType.Text,
                        _ => SqliteType.Blob,
                    };
                    value.Value = entry.Raw ?? DBNull.Value;
                    break;
            }
            _upsert.ExecuteNonQuery();
        }

        private void Delete(SqliteTransaction transaction, string key)
        {
            if (_delete == null)
            {
                _delete = _connection!.CreateCommand();
                _delete.CommandText = "DELETE FROM entries WHERE key = $key";
                _delete.Parameters.Add("$key", SqliteType.Text);
            }
            _delete.Transaction = transaction;
            _delete.Parameters[0].Value = key;
            _delete.ExecuteNonQuery();
        }
    }
}
