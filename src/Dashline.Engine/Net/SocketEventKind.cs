namespace Dashline.Engine.Net;

/// <summary>What a queued <see cref="SocketEvent"/> reports.</summary>
public enum SocketEventKind
{
    /// <summary>The connection is up and the server accepted it; emits may follow.</summary>
    Opened = 0,

    /// <summary>The connection attempt failed or the connection dropped; <see cref="SocketEvent.Text"/> says why.</summary>
    Closed = 1,

    /// <summary>The server sent an event: <see cref="SocketEvent.Text"/> is its name, <see cref="SocketEvent.Payload"/> its first argument.</summary>
    Message = 2,
}
