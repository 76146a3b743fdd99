using Quenby.Platform.Runtime;
using Quenby.Platform.Storage;

namespace Quenby.Game;

/// <summary>
/// The one way the game reaches the persistent key-value store: a service of the running engine,
/// opened at first use from <see cref="DataPaths.StoreFile"/> and flushed and closed when the
/// engine is disposed. Point <see cref="DataPaths.DataDirectory"/> elsewhere before first use
/// to keep the store in another folder (the command line's --data, a test's temporary folder).
/// </summary>
public static class PlayerStore
{
    /// <summary>The running engine's store, opened on first use.</summary>
    public static KeyValueStore Current =>
        Engine.Current.GetOrAddService(static _ => KeyValueStore.Open(DataPaths.StoreFile));
}
