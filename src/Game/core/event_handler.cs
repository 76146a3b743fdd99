namespace Quenby.Game;

/// <summary>
/// A listener of the event bus: the event's name and its one optional argument (none, an
/// integer, a float, a 3D vector or a text). Two handlers are the same registration when they
/// are bound to the same object and the same method.
/// </summary>
public delegate void event_handler(string event_name, object? udata);
