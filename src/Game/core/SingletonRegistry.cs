namespace Quenby.Game;

/// <summary>
/// Remembers how to forget every single instance made so far, so a test can start from a fresh
/// run without a new process. The game itself never resets them.
/// </summary>
internal static class SingletonRegistry
{
    private static readonly List<Action> s_resets = new();
    private static readonly HashSet<Type> s_tracked = new();

    /// <summary>Called by a kind the first time it stores an instance of <paramref name="kind"/>.</summary>
    internal static void Track(Type kind, Action reset)
    {
        lock (s_resets)
        {
            if (s_tracked.Add(kind)) s_resets.Add(reset);
        }
    }

    /// <summary>Forgets every instance of every kind, and the class-wide state of the debug window.</summary>
    internal static void ResetAll()
    {
        Action[] resets;
        lock (s_resets) resets = s_resets.ToArray();
        foreach (var reset in resets) reset();
        DebugMgr.ResetClassState();
    }
}
