namespace Quenby.Game;

/// <summary>
/// The string-keyed event bus through which screens and gameplay talk. Handlers run in order of
/// registration; the bus holds them strongly, so every listener removes its handlers before it goes.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class EventMgr : SingletonMono<EventMgr>
{
    // Each name maps to an array that is replaced, never changed, when a handler is added or
    // removed: an emit keeps the array it started with, so handlers that add or remove during it
    // take effect from the next emit, and emitting allocates nothing.
    private readonly Dictionary<string, event_handler[]> dic = new(StringComparer.Ordinal);

    /// <summary>Nothing to prepare; kept for the start-up sequence.</summary>
    public void init() { }

    /// <summary>Appends a registration; the same handler added twice runs twice per emit.</summary>
    public void AddListener(string event_name, event_handler h)
    {
        ArgumentNullException.ThrowIfNull(event_name);
        ArgumentNullException.ThrowIfNull(h);
        if (dic.TryGetValue(event_name, out var list))
        {
            var grown = new event_handler[list.Length + 1];
            Array.Copy(list, grown, list.Length);
            grown[list.Length] = h;
            dic[event_name] = grown;
        }
        else
        {
            dic[event_name] = new[] { h };
        }
    }

    /// <summary>Removes the most recent registration equal to <paramref name="h"/>; a name whose list empties is dropped.</summary>
    public void RemoveListener(string event_name, event_handler h)
    {
        ArgumentNullException.ThrowIfNull(event_name);
        if (h is null || !dic.TryGetValue(event_name, out var list)) return;
        int at = Array.LastIndexOf(list, h);
        if (at < 0) return;
        if (list.Length == 1)
        {
            dic.Remove(event_name);
            return;
        }
        var shrunk = new event_handler[list.Length - 1];
        Array.Copy(list, 0, shrunk, 0, at);
        Array.Copy(list, at + 1, shrunk, at, list.Length - at - 1);
        dic[event_name] = shrunk;
    }

    /// <summary>
    /// Calls every handler registered when the emit began, in order. A handler's exception stops
    /// the rest of this emit and reaches the emitter.
    /// </summary>
    public void Emit(string event_name, object? udata = null)
    {
        ArgumentNullException.ThrowIfNull(event_name);
        if (!dic.TryGetValue(event_name, out var list)) return;
        for (int i = 0; i < list.Length; i++) list[i](event_name, udata);
    }

    /// <summary>Whether any handler listens to the name.</summary>
    public bool HasListeners(string event_name) => dic.ContainsKey(event_name);

    /// <summary>Number of registrations under the name (0 when absent).</summary>
    public int ListenerCount(string event_name) => dic.TryGetValue(event_name, out var list) ? list.Length : 0;
}
