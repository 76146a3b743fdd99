namespace Quenby.Platform.Storage;

/// <summary>How a <see cref="KeyValueStore"/> writes; the defaults are what the game uses.</summary>
public sealed record KeyValueStoreOptions
{
    /// <summary>The defaults: a writer thread, each commit synced to disk right after it.</summary>
    public static KeyValueStoreOptions Default { get; } = new();

    /// <summary>
    /// Whether changes are written on a thread of their own (true) or on the thread that hands
    /// them over, before <see cref="KeyValueStore.Commit"/> returns (false; the bench compares both).
    /// </summary>
    public bool WriterThread { get; init; } = true;

    /// <summary>
    /// True: every commit is synced to disk, so it survives a power cut: before the commit returns
    /// on the caller's thread, right after it on the writer thread (the frame waits for the commit,
    /// <see cref="KeyValueStore.Flush"/> for the sync). False: commits go to the file's log without
    /// a sync, which survives the process being killed at any moment but not a power cut.
    /// </summary>
    public bool SyncEachCommit { get; init; } = true;

    /// <summary>How long after a failed write the first retry comes; each further retry waits twice as long, up to <see cref="LongestRetry"/>.</summary>
    public TimeSpan FirstRetry { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>The longest wait between retries while the disk fails.</summary>
    public TimeSpan LongestRetry { get; init; } = TimeSpan.FromSeconds(30);
}
