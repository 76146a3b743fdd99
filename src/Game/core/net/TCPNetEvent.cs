namespace Quenby.Game;

/// <summary>
/// Connection events of <see cref="TCPNetMgr"/>. They travel in the message queue in the same id
/// field as received messages, so a message id below <see cref="Max"/> reads as an event.
/// </summary>
public enum TCPNetEvent
{
    Connected = 0,
    Disconnect = 1,
    Error = 2,
    Max = 3,
}
