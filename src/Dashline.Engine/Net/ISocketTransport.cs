namespace Dashline.Engine.Net;

/// <summary>
/// A Socket.IO connection as <see cref="SocketIOComponent"/> drives it: one attempt at a time, reporting through a
/// <see cref="SocketEventQueue"/> from whatever thread it likes. The component owns reconnection; a transport never
/// retries by itself.
/// </summary>
public interface ISocketTransport : IDisposable
{
    /// <summary>
    /// Starts attempt number <paramref name="attempt"/> to connect to <paramref name="address"/> and returns at once.
    /// The transport later queues <see cref="SocketEventQueue.Opened"/> or <see cref="SocketEventQueue.Closed"/>,
    /// then every event the server sends and at last <see cref="SocketEventQueue.Closed"/> when the connection
    /// drops; every report carries <paramref name="attempt"/>. Gives up on an attempt that has not connected after
    /// <paramref name="timeout"/>. Any earlier connection is closed first. A non-empty <paramref name="accessToken"/>
    /// goes to the server in the handshake's auth as {"token": ...}; without one the handshake carries no auth. The
    /// token is a secret: a transport never logs it.
    /// </summary>
    void Open(Uri address, TimeSpan timeout, SocketEventQueue events, int attempt, string? accessToken = null);

    /// <summary>
    /// Sends event <paramref name="eventName"/> with one JSON argument made from <paramref name="payload"/>. The
    /// payload is written out before this returns, so the caller may change it afterwards. Returns false when the
    /// message could not be handed over (no connection): it is dropped, never kept for later.
    /// </summary>
    bool Send(string eventName, object payload);

    /// <summary>Closes the connection, if any; later reports of the closed attempt may still arrive and are stale.</summary>
    void Close();
}
