using System.Reflection;
using System.Runtime.ExceptionServices;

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

    /// <summary>
    /// A new <typeparamref name="T"/> from its default constructor. <c>new T()</c> on a type
    /// parameter wraps the constructor's exception; the reader gets the constructor's own.
    /// </summary>
    internal static T Construct<T>() where T : new()
    {
        try
        {
            return new T();
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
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
