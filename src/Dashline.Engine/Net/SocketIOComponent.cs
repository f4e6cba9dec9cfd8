using System.Text.Json;
using Dashline.Engine.Randomness;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Net;

/// <summary>
/// A Socket.IO client as a component. The connection lives on the transport's threads; everything it hears is queued
/// and handed to the handlers registered with <see cref="On"/> during this component's frame update, on the main
/// loop. Emits go out only while <see cref="State"/> is <see cref="SocketConnectionState.Connected"/> (the server has
/// accepted the connection); at any other time they are dropped, never kept for later. A failed attempt or a dropped
/// connection is retried after <see cref="reconnectDelay"/> seconds of real time, doubling with every failure up to
/// <see cref="reconnectDelayMax"/> (each wait varied by up to a fifth so that clients of a restarted server do not
/// all come back at once), until it connects or <see cref="Disconnect"/> is called.
/// </summary>
public abstract class SocketIOComponent : Component
{
    /// <summary>The address used when none is configured: the game server on this machine.</summary>
    public const string DefaultServerAddress = "http://127.0.0.1:3000";

    /// <summary>The server, as an http(s) or ws(s) address; the Socket.IO path is added by the transport.</summary>
    public string serverAddress = DefaultServerAddress;

    /// <summary>Connect at the start step.</summary>
    public bool autoConnect = true;

    /// <summary>Seconds of real time before the first retry.</summary>
    public float reconnectDelay = 0.5f;

    /// <summary>The longest wait between retries, in seconds of real time.</summary>
    public float reconnectDelayMax = 8f;

    /// <summary>Seconds an attempt may take to connect before it counts as failed.</summary>
    public float connectTimeout = 5f;

    /// <summary>The most events handed out in one frame; the rest wait for the next (a flood cannot stall a frame).</summary>
    public int maxEventsPerFrame = 4096;

    private readonly Dictionary<string, Action<JsonElement>> _handlers = new(StringComparer.Ordinal);
    private readonly SocketEventQueue _queue = new();
    private ISocketTransport? _transport;
    private Uri? _address;
    private int _attempt;
    private bool _attemptRunning;
    private double _attemptStartedAt;
    private double _retryAt;
    private float _nextDelay;
    private GameRandom? _jitter;

    /// <summary>Makes the transport at the first connect; tests put a fake one here.</summary>
    public Func<ISocketTransport> TransportFactory { get; set; } = static () => new SocketIOClientTransport();

    /// <summary>Where the connection stands.</summary>
    public SocketConnectionState State { get; private set; }

    /// <summary>Attempts that failed since the last successful connection.</summary>
    public int FailedAttempts { get; private set; }

    /// <summary>Why the last attempt failed or the connection dropped; empty when nothing went wrong yet.</summary>
    public string LastFailure { get; private set; } = string.Empty;

    /// <summary>Seconds of real time until the next attempt while waiting to reconnect, else 0.</summary>
    public double RetryIn => State == SocketConnectionState.Reconnecting && !_attemptRunning ? Math.Max(0.0, _retryAt - Time.UnscaledTime) : 0.0;

    /// <summary>Emits dropped because there was no connection.</summary>
    public long DroppedEmits { get; private set; }

    /// <summary>
    /// Starts connecting to <see cref="serverAddress"/> (again, when already connected or trying). An address that
    /// cannot be used is logged and leaves the component <see cref="SocketConnectionState.Offline"/>.
    /// </summary>
    public void Connect()
    {
        if (!TryParseAddress(serverAddress, out var address))
        {
            Log.Error($"Game server address '{serverAddress}' is not an http, https, ws or wss address; staying offline.");
            State = SocketConnectionState.Offline;
            LastFailure = "bad address";
            return;
        }

        _address = address;
        _transport ??= TransportFactory();
        _nextDelay = reconnectDelay;
        FailedAttempts = 0;
        State = SocketConnectionState.Connecting;
        BeginAttempt();
    }

    /// <summary>Closes the connection and stops retrying.</summary>
    public void Disconnect()
    {
        _transport?.Close();
        _attempt++;
        _attemptRunning = false;
        State = SocketConnectionState.Offline;
    }

    /// <summary>
    /// Sends <paramref name="eventName"/> with <paramref name="payload"/> written as one JSON object. Returns false,
    /// dropping the message, unless connected. The payload is written before this returns.
    /// </summary>
    public bool Emit(string eventName, object payload)
    {
        if (State != SocketConnectionState.Connected || _transport is null || !_transport.Send(eventName, payload))
        {
            DroppedEmits++;
            return false;
        }

        return true;
    }

    /// <summary>Registers the handler of server event <paramref name="eventName"/> (one per name; a later one replaces it).</summary>
    protected void On(string eventName, Action<JsonElement> handler) => _handlers[eventName] = handler;

    /// <summary>
    /// The access token sent in the handshake of the next attempt, asked afresh for every attempt (so a retry after a
    /// login or a logout carries what holds then); null or empty sends no auth. Never log it.
    /// </summary>
    protected virtual string? HandshakeToken() => null;

    /// <summary>Called on the main loop when a connection is up.</summary>
    protected virtual void OnConnected()
    {
    }

    /// <summary>Called on the main loop when an attempt failed or the connection dropped, with the reason.</summary>
    protected virtual void OnConnectionLost(string reason)
    {
    }

    /// <inheritdoc />
    protected internal override void Start()
    {
        if (autoConnect)
        {
            Connect();
        }
    }

    /// <inheritdoc />
    protected internal override void Update() => Pump();

    /// <inheritdoc />
    protected internal override void OnDestroy()
    {
        _transport?.Dispose();
        _transport = null;
    }

    /// <summary>
    /// Hands queued events to their handlers and keeps the connection going: times out a slow attempt and starts the
    /// next one when its wait is over. The frame update calls this.
    /// </summary>
    protected void Pump()
    {
        for (int i = 0; i < maxEventsPerFrame && _queue.TryTake(out var e); i++)
        {
            if (e.Attempt != _attempt)
            {
                // News from an attempt already given up.
                continue;
            }

            switch (e.Kind)
            {
                case SocketEventKind.Opened:
                    _attemptRunning = false;
                    State = SocketConnectionState.Connected;
                    FailedAttempts = 0;
                    _nextDelay = reconnectDelay;
                    OnConnected();
                    break;
                case SocketEventKind.Closed:
                    Lost(e.Text);
                    break;
                default:
                    if (State == SocketConnectionState.Connected && _handlers.TryGetValue(e.Text, out var handler))
                    {
                        handler(e.Payload);
                    }

                    break;
            }
        }

        if (_attemptRunning && Time.UnscaledTime - _attemptStartedAt > connectTimeout + 1.0)
        {
            // The transport gives up by itself after connectTimeout; this is the backstop should it never say so.
            Lost("the connection attempt timed out");
        }

        if (State == SocketConnectionState.Reconnecting && !_attemptRunning && Time.UnscaledTime >= _retryAt)
        {
            BeginAttempt();
        }
    }

    private void BeginAttempt()
    {
        _attempt++;
        _attemptRunning = true;
        _attemptStartedAt = Time.UnscaledTime;
        _transport!.Open(_address!, TimeSpan.FromSeconds(connectTimeout), _queue, _attempt, HandshakeToken());
    }

    private void Lost(string reason)
    {
        if (State == SocketConnectionState.Offline)
        {
            return;
        }

        _transport?.Close();
        // Reports of the closed attempt that are still on their way are stale from here on.
        _attempt++;
        _attemptRunning = false;
        State = SocketConnectionState.Reconnecting;
        FailedAttempts++;
        LastFailure = reason;
        // Its own random source, seeded from the run's, so retries leave the game's sequence of draws alone.
        _jitter ??= new GameRandom(unchecked(Random.Seed * 31 + 7));
        float jitter = 1f + _jitter.Range(-0.2f, 0.2f);
        _retryAt = Time.UnscaledTime + _nextDelay * jitter;
        _nextDelay = Math.Min(reconnectDelayMax, _nextDelay * 2f);
        OnConnectionLost(reason);
    }

    /// <summary>
    /// Reads a server address: http, https, ws or wss with a host. A Socket.IO path is left to the transport, so
    /// "http://host:3000" and "http://host:3000/socket.io/" name the same server.
    /// </summary>
    public static bool TryParseAddress(string? text, out Uri address)
    {
        address = null!;
        if (string.IsNullOrWhiteSpace(text) || !Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri))
        {
            return false;
        }

        if (uri.Scheme is not ("http" or "https" or "ws" or "wss") || uri.Host.Length == 0)
        {
            return false;
        }

        string scheme = uri.Scheme switch
        {
            "ws" => "http",
            "wss" => "https",
            _ => uri.Scheme,
        };
        address = new UriBuilder(uri) { Scheme = scheme, Port = uri.IsDefaultPort ? -1 : uri.Port, Path = "/", Query = string.Empty, Fragment = string.Empty }.Uri;
        return true;
    }
}
