using Quenby.Platform.Runtime;

namespace Quenby.Platform.Storage;

/// <summary>
/// Makes a frame's changes to a store durable before the next frame runs: as each frame begins it
/// hands over what is still pending and waits for the writer. A disk that takes longer than
/// <see cref="MaxWait"/> is not waited for again until the next change (its write goes on in the
/// background), so a hung disk costs one slow frame, not a slow game.
/// </summary>
public sealed class StoreFrameSync(KeyValueStore store) : IFrameSystem
{
    /// <summary>The longest a frame waits for the writer.</summary>
    public static readonly TimeSpan MaxWait = TimeSpan.FromMilliseconds(250);

    /// <summary>Ties <paramref name="store"/> to the frames of <paramref name="engine"/> and returns it.</summary>
    public static KeyValueStore Attach(Engine engine, KeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(store);
        engine.AddFrameStartSystem(new StoreFrameSync(store));
        return store;
    }

    public void Update()
    {
        store.Commit();
        store.AwaitWrites(MaxWait);
    }
}
