using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Dashline.Engine.Net;
using Dashline.Engine.Scenes;

namespace Multiplayer.Networking;

/// <summary>
/// The game's Socket.IO client: keeps one networked object per player the server reports, keyed by the server's id.
/// "register" gives this client its own id, "spawn" makes a player object from <see cref="playerTemplate"/> under
/// <see cref="networkContainer"/>, "updatePosition" places one at (x, y, 0) as received, "disconnect" removes one.
/// <para>Decisions the protocol leaves open: a "spawn" for an id already in the table is ignored (the object there
/// keeps its place and state, so the table never holds two objects for one id). When the connection drops, every
/// object stays where it was last placed while the client retries; the "register" that opens the next connection
/// clears the table, because the server then sends a fresh "spawn" for everyone in the room (ids change with a new
/// connection, and players who left meanwhile are not spawned again).</para>
/// <para>A server event with a missing member, a member of the wrong type, a number that is not finite (or beyond a
/// float) or an unknown id changes nothing; it is counted in <see cref="BadEvents"/> and the first few are logged.
/// Nothing throws through the frame.</para>
/// </summary>
public sealed class NetworkClient : SocketIOComponent
{
    /// <summary>The server's events this client handles.</summary>
    public const string OpenEvent = "open";

    /// <inheritdoc cref="OpenEvent"/>
    public const string RegisterEvent = "register";

    /// <inheritdoc cref="OpenEvent"/>
    public const string SpawnEvent = "spawn";

    /// <inheritdoc cref="OpenEvent"/>
    public const string DisconnectEvent = "disconnect";

    /// <summary>Bad events logged one by one; later ones are only counted.</summary>
    public const int LoggedBadEvents = 10;

    // Ids longer than this are refused; the server's are about 20 characters.
    private const int MaxIdLength = 128;

    private Dictionary<string, NetworkIdentity>.AlternateLookup<ReadOnlySpan<char>> _lookup;

    /// <summary>The parent of every spawned player object; null puts them at the scene root.</summary>
    public Transform? networkContainer;

    /// <summary>The player object's template; it must carry a <see cref="NetworkIdentity"/>.</summary>
    public Template? playerTemplate;

    /// <summary>The networked objects by server id, made empty by <see cref="initialize"/>.</summary>
    public Dictionary<string, NetworkIdentity> serverObjects = new(StringComparer.Ordinal);

    /// <summary>Creates the client; its transport writes the wire records with generated code.</summary>
    public NetworkClient()
    {
        TransportFactory = static () => new SocketIOClientTransport(NetworkJsonContext.Default);
        _lookup = serverObjects.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    // Kept per thread like the race manager's notifications, so two worlds on two threads (tests, tools) each see
    // their own client's id; the game has one main loop and so one id.
    [ThreadStatic]
    private static string? t_clientId;

    /// <summary>This client's id as the server gave it in "register"; empty before the first one.</summary>
    public static string ClientId
    {
        get => t_clientId ?? string.Empty;
        internal set => t_clientId = value;
    }

    /// <summary>Server events that were ignored because something in them was missing, malformed or unknown.</summary>
    public long BadEvents { get; private set; }

    /// <summary>"updatePosition" events placed.</summary>
    public long PositionsApplied { get; private set; }

    /// <summary>Makes <see cref="serverObjects"/> an empty table.</summary>
    public void initialize()
    {
        serverObjects = new Dictionary<string, NetworkIdentity>(StringComparer.Ordinal);
        _lookup = serverObjects.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    /// <summary>Registers the handlers of "spawn", "updatePosition", "register" and "disconnect" ("open" is <see cref="OnConnected"/>).</summary>
    public void setupEvents()
    {
        On(SpawnEvent, OnSpawn);
        On(NetworkTransform.UpdatePositionEvent, OnUpdatePosition);
        On(RegisterEvent, OnRegister);
        On(DisconnectEvent, OnDisconnect);
    }

    /// <summary>
    /// The registration record this client would send: name and Facebook id from the saved values
    /// "facebookusername" and "FacebookUserId" (empty by default). Nothing sends it; the server needs no registration.
    /// </summary>
    public Player SendRegisterPacket() => new()
    {
        username = Prefs.GetString(FacebookUserNameKey, string.Empty),
        facebookuserid = Prefs.GetString(FacebookUserIdKey, string.Empty),
    };

    /// <summary>The saved value that holds the Facebook user's name.</summary>
    public const string FacebookUserNameKey = "facebookusername";

    /// <summary>The saved value that holds the Facebook user's id.</summary>
    public const string FacebookUserIdKey = "FacebookUserId";

    /// <summary>
    /// Reads the id in <paramref name="payload"/> ("id" written as JSON text, double quotes removed) into
    /// <paramref name="buffer"/>; false when the payload is no object, has no "id" or the id is too long.
    /// </summary>
    public static bool TryReadId(JsonElement payload, Span<char> buffer, out int length)
    {
        length = 0;
        if (payload.ValueKind != JsonValueKind.Object || !payload.TryGetProperty("id", out var idElement))
        {
            return false;
        }

        // The id's JSON text exactly as it came, without copying it into a string.
        ReadOnlySpan<byte> raw = JsonMarshal.GetRawUtf8Value(idElement);
        if (raw.Length == 0 || raw.Length > buffer.Length || !Encoding.UTF8.TryGetChars(raw, buffer, out int written))
        {
            return false;
        }

        for (int i = 0; i < written; i++)
        {
            if (buffer[i] != '"')
            {
                buffer[length++] = buffer[i];
            }
        }

        return length > 0;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        World.KeepAcrossLoads(Object);
        initialize();
        setupEvents();
        base.Start();
    }

    /// <inheritdoc />
    protected override string? HandshakeToken() => World.GetSystem<GameAccounts>()?.AccessToken;

    /// <inheritdoc />
    protected override void OnConnected() => Log.Info("Sunucuya bağlanıldı.");

    /// <inheritdoc />
    protected override void OnConnectionLost(string reason)
    {
        // A server that stays away would fill the log with one line per try: the first, then every tenth.
        if (FailedAttempts == 1 || FailedAttempts % 10 == 0)
        {
            Log.Warn($"Game server connection lost or refused ({reason}); try {FailedAttempts}, next in {RetryIn:F1} s.");
        }
    }

    private void OnRegister(JsonElement payload)
    {
        Span<char> buffer = stackalloc char[MaxIdLength];
        if (!TryReadId(payload, buffer, out int length))
        {
            Bad(RegisterEvent, "no usable id");
            return;
        }

        // A new connection: the server is about to spawn everyone in the room again, under their current ids.
        foreach (var identity in serverObjects.Values)
        {
            World.Destroy(identity.Object);
        }

        serverObjects.Clear();
        ClientId = new string(buffer[..length]);
        Log.Info($"Client Id: {ClientId}");
    }

    private void OnSpawn(JsonElement payload)
    {
        Span<char> buffer = stackalloc char[MaxIdLength];
        if (!TryReadId(payload, buffer, out int length))
        {
            Bad(SpawnEvent, "no usable id");
            return;
        }

        if (_lookup.ContainsKey(buffer[..length]))
        {
            Log.Info($"spawn for {new string(buffer[..length])}, which is already here: ignored.");
            return;
        }

        if (playerTemplate is null)
        {
            Log.Error("NetworkClient has no player template; spawn ignored.");
            return;
        }

        string id = new(buffer[..length]);
        var copy = World.Instantiate(playerTemplate, networkContainer);
        copy.Name = $"Player ({id})";
        var identity = copy.GetComponent<NetworkIdentity>();
        if (identity is null)
        {
            Log.Error($"The player template '{playerTemplate.Name}' has no NetworkIdentity; spawn of {id} ignored.");
            World.Destroy(copy);
            return;
        }

        identity.SetControllerID(id);
        identity.socket = this;
        serverObjects.Add(id, identity);
    }

    private void OnUpdatePosition(JsonElement payload)
    {
        Span<char> buffer = stackalloc char[MaxIdLength];
        if (!TryReadId(payload, buffer, out int length))
        {
            Bad(NetworkTransform.UpdatePositionEvent, "no usable id");
            return;
        }

        if (!_lookup.TryGetValue(buffer[..length], out var identity))
        {
            // Someone this client does not know (yet, or any more): nothing to move.
            BadEvents++;
            return;
        }

        if (!payload.TryGetProperty("position", out var position) || position.ValueKind != JsonValueKind.Object
            || !TryReadCoordinate(position, "x", out float x) || !TryReadCoordinate(position, "y", out float y))
        {
            Bad(NetworkTransform.UpdatePositionEvent, "no finite position.x and position.y");
            return;
        }

        if (identity.IsDestroyed)
        {
            return;
        }

        identity.Transform.Position = new Vector3(x, y, 0f);
        PositionsApplied++;
    }

    private void OnDisconnect(JsonElement payload)
    {
        Span<char> buffer = stackalloc char[MaxIdLength];
        if (!TryReadId(payload, buffer, out int length))
        {
            Bad(DisconnectEvent, "no usable id");
            return;
        }

        if (!_lookup.Remove(buffer[..length], out _, out var identity))
        {
            BadEvents++;
            return;
        }

        World.Destroy(identity.Object);
    }

    private static bool TryReadCoordinate(JsonElement position, string name, out float value)
    {
        value = 0f;
        if (!position.TryGetProperty(name, out var element) || element.ValueKind != JsonValueKind.Number || !element.TryGetDouble(out double d))
        {
            return false;
        }

        value = (float)d;
        return float.IsFinite(value);
    }

    private void Bad(string eventName, string what)
    {
        BadEvents++;
        if (BadEvents <= LoggedBadEvents)
        {
            Log.Warn($"Ignored a '{eventName}' from the game server: {what}.");
            if (BadEvents == LoggedBadEvents)
            {
                Log.Warn("Further bad events from the game server are counted, not logged.");
            }
        }
    }
}
