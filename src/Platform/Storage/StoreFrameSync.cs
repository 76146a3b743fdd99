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

    /// <summary>Ties <paramref name="store"/> to the frames of <paramref name="engine"/>.</summary>
    public static StoreFrameSync Attach(Engine engine, KeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(store);
        var sync = new StoreFrameSync(store);
        engine.AddFrameStartSystem(sync);
        return sync;
    }

    private string? _problem;

    /// <summary>
    /// Raised on the main thread as a frame begins when <see cref="KeyValueStore.Problem"/> has
    /// changed since the last frame, with the new problem (null when the disk works again).
    /// </summary>
    public event Action<string?>? ProblemChanged;

    public void Update()
    {
        store.Commit();
        store.AwaitWrites(MaxWait);
        string? problem = store.Problem;
        if (ReferenceEquals(problem, _problem)) return;
        _problem = problem;
        ProblemChanged?.Invoke(problem);
    }
}
