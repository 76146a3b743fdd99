using Quenby.Platform.Logging;
using Quenby.Platform.Runtime;
using Quenby.Platform.Storage;

namespace Quenby.Game;

/// <summary>
/// The one way the game reaches the persistent key-value store: a service of the running engine,
/// opened at first use from <see cref="DataPaths.StoreFile"/> and flushed and closed when the
/// engine is disposed. Point <see cref="DataPaths.DataDirectory"/> elsewhere before first use
/// to keep the store in another folder (the command line's --data, a test's temporary folder).
/// </summary>
/// <remarks>
/// What the game changes in a frame is on disk before the next frame runs (see
/// <see cref="StoreFrameSync"/>). When it cannot be, the game plays on from memory and shows a
/// <see cref="StorageNotice"/> once. Pausing, losing focus and quitting also wait for the store's
/// writes and write out the log, so a desktop that goes away next loses nothing.
/// </remarks>
public static class PlayerStore
{
    /// <summary>The running engine's store, opened on first use.</summary>
    public static KeyValueStore Current => Engine.Current.GetOrAddService(static engine => Open(engine));

    /// <summary>Waits for the store's writes (when a store is open) and writes out the log.</summary>
    public static void FlushAll()
    {
        if (Engine.CurrentOrNull?.GetService<KeyValueStore>() is { } store)
        {
            try
            {
                store.Flush();
            }
            catch (ObjectDisposedException)
            {
                // Closed already, which flushed it.
            }
        }
        Log.Flush();
    }

    private static KeyValueStore Open(Engine engine)
    {
        var store = KeyValueStore.Open(DataPaths.StoreFile);
        var sync = StoreFrameSync.Attach(engine, store);
        // The player is told once a run, at the first trouble; the log says more each time.
        bool told = false;
        if (store.StartNote is { } note) StorageNotice.Show(StorageNotice.NotReadKey, "Saved progress could not be read: {0}.", note);
        sync.ProblemChanged += problem =>
        {
            if (problem is null || told) return;
            told = true;
            StorageNotice.Show(StorageNotice.NotSavedKey, "Progress cannot be saved: {0}. The game goes on and saves it once the disk works again.", problem);
        };
        Application.PauseChanged += static paused => { if (paused) FlushAll(); };
        Application.FocusChanged += static focused => { if (!focused) FlushAll(); };
        Application.Quitting += static () => FlushAll();
        return store;
    }
}
