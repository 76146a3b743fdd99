namespace Quenby.Game;

/// <summary>
/// A misuse of the game's framework layers (the state machine, the procedure manager, the
/// settings facade), carrying one of their fixed messages. Nothing in the game catches it.
/// </summary>
public sealed class FrameworkException : Exception
{
    public FrameworkException(string message) : base(message) { }
}
