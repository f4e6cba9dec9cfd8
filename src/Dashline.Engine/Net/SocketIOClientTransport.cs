using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using SocketIOClient;
using SocketIOClient.Transport;

namespace Dashline.Engine.Net;

/// <summary>
/// <see cref="ISocketTransport"/> on the SocketIOClient library: Engine.IO 4 over WebSocket from the first request,
/// the library's own reconnection off (the component decides when to try again), and the cached serializer. The
/// library calls back on thread-pool threads; everything it reports goes into the queue.
/// </summary>
public sealed class SocketIOClientTransport : ISocketTransport
{
    /// <summary>The member of the handshake's auth that holds the access token.</summary>
    public const string AuthTokenKey = "token";

    private readonly CachedJsonSerializer _serializer;
    // The one argument of every emit; the library writes it out before EmitAsync returns (checked by the tests that
    // refill one message between sends), so one array serves every send.
    private readonly object?[] _arguments = new object?[1];
    private SocketIOClient.SocketIO? _socket;
    private bool _open;

    /// <summary>A transport whose messages are written with <paramref name="resolver"/> where it knows the type.</summary>
    public SocketIOClientTransport(IJsonTypeInfoResolver? resolver = null)
    {
        _serializer = new CachedJsonSerializer(resolver);
    }

    /// <inheritdoc />
    public void Open(Uri address, TimeSpan timeout, SocketEventQueue events, int attempt, string? accessToken = null)
    {
        ArgumentNullException.ThrowIfNull(address);
        ArgumentNullException.ThrowIfNull(events);
        Close();
        var options = new SocketIOOptions
        {
            EIO = 4,
            Transport = TransportProtocol.WebSocket,
            AutoUpgrade = false,
            Reconnection = false,
            ConnectionTimeout = timeout,
        };
        if (!string.IsNullOrEmpty(accessToken))
        {
            // Engine.IO 4 carries this in the namespace's connect packet, not in the address, so no proxy or access
            // log sees it.
            options.Auth = new Dictionary<string, string>(1, StringComparer.Ordinal) { [AuthTokenKey] = accessToken };
        }

        var socket = new SocketIOClient.SocketIO(address, options)
        {
            JsonSerializer = _serializer,
        };
        socket.OnConnected += (_, _) => events.Opened(attempt);
        socket.OnDisconnected += (_, reason) => events.Closed(attempt, reason ?? "closed");
        socket.OnAny((name, response) => events.Message(attempt, name, response.Count > 0 ? response.GetValue(0) : default));
        _socket = socket;
        _open = true;
        socket.ConnectAsync().ContinueWith(
            static (task, state) =>
            {
                var (queue, number) = ((SocketEventQueue, int))state!;
                queue.Closed(number, task.Exception?.GetBaseException().Message ?? "the connection attempt failed");
            },
            (events, attempt),
            CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    /// <inheritdoc />
    public bool Send(string eventName, object payload)
    {
        var socket = _socket;
        if (socket is null || !_open || !socket.Connected)
        {
            return false;
        }

        _arguments[0] = payload;
        try
        {
            // A send that fails after it started is the library's to drop; nothing waits for it.
            _ = socket.EmitAsync(eventName, _arguments!);
            return true;
        }
        catch (Exception e) when (e is ObjectDisposedException or InvalidOperationException or JsonException)
        {
            return false;
        }

    }

    /// <inheritdoc />
    public void Close()
    {
        var socket = _socket;
        _socket = null;
        _open = false;
        if (socket is null)
        {
            return;
        }

        // Say goodbye so the server tells the room at once, then let the library's threads go.
        socket.DisconnectAsync().ContinueWith(static (_, s) => ((SocketIOClient.SocketIO)s!).Dispose(), socket, TaskScheduler.Default);
    }

    /// <inheritdoc />
    public void Dispose() => Close();
}
