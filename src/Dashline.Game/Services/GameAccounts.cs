using System.Text;
using System.Text.Json.Nodes;
using Dashline.Engine.Json;
using Dashline.Engine.Net;
using Dashline.Engine.Scenes;
using Multiplayer.Networking;

/// <summary>
/// The game server's account service as the login chain uses it, in the place a social network's SDK would take:
/// initialise, log in (through the login dialog, <see cref="Prompt"/>), ask whether a player is logged in, and make
/// profile requests ("/me...") whose results come back on the main loop, after the frame's updates and sequences.
/// <para>
/// The access token of a login stays here, in memory only: results hand the game the server's answer with the token
/// masked, and nothing here logs it. It expires with the server's "expires_in"; a new login drops the old one first.
/// Results still on their way when the scene changes are dropped with the scene that asked for them.
/// </para>
/// </summary>
public sealed class GameAccounts : IWorldSystem
{
    /// <summary>Where the login goes on the server.</summary>
    public const string LoginPath = "/api/login";

    /// <summary>The text that replaces the access token wherever a result is shown.</summary>
    public const string MaskedToken = "(hidden)";

    private readonly World _world;
    private readonly List<(WebOperation Operation, Action<WebOperation> Then)> _pending = new();
    private readonly List<(WebOperation Operation, Action<WebOperation> Then)> _done = new();
    private string? _token;
    private double _tokenExpiresAt;
    private Action<bool>? _onHideGame;

    private GameAccounts(World world)
    {
        _world = world;
        ServerAddress = OnlineScene.ServerAddress(world.Prefs, world.Log, null);
    }

    /// <summary>The game server's address (the online run's setting "network.server", or --server).</summary>
    public string ServerAddress { get; set; }

    /// <summary>Sends the requests; tests put a fake here.</summary>
    public IWebClient Web { get; set; } = HttpWebClient.Shared;

    /// <summary>The login dialog of the current scene; null when the scene has none.</summary>
    public ILoginPrompt? Prompt { get; set; }

    /// <summary>True once <see cref="Init"/> has run in this process.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>True while a login's token is held and has not expired.</summary>
    public bool IsLoggedIn => _token is not null && _world.Time.UnscaledTime < _tokenExpiresAt;

    /// <summary>
    /// The login's token while <see cref="IsLoggedIn"/>, else null: for the game server's socket handshake, which
    /// notes the players who race together as each other's friends. Never log it.
    /// </summary>
    internal string? AccessToken => IsLoggedIn ? _token : null;

    /// <summary>Requests still waiting for their answer.</summary>
    public int PendingRequests => _pending.Count;

    /// <summary>The accounts of <paramref name="world"/>, made on first use.</summary>
    public static GameAccounts Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetSystem<GameAccounts>() ?? world.AddSystem(new GameAccounts(world));
    }

    /// <summary>Makes the accounts of <paramref name="world"/>, on the server <paramref name="serverOverride"/> when given.</summary>
    public static GameAccounts Install(World world, string? serverOverride)
    {
        var accounts = Of(world);
        accounts.ServerAddress = OnlineScene.ServerAddress(world.Prefs, world.Log, serverOverride);
        return accounts;
    }

    /// <summary>Initialises: <paramref name="onInitComplete"/> is called at once; <paramref name="onHideGame"/> whenever the login dialog covers (false) or uncovers (true) the game.</summary>
    public void Init(Action onInitComplete, Action<bool> onHideGame)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        IsInitialized = true;
        _onHideGame = onHideGame;
        onInitComplete();
    }

    /// <summary>Tells the service the game is in front; there is nothing to report to our own server.</summary>
    public void ActivateApp()
    {
    }

    /// <summary>Forgets the token.</summary>
    public void LogOut()
    {
        _token = null;
        _tokenExpiresAt = 0;
    }

    /// <summary>
    /// Logs in: opens the login dialog, sends what the player typed, and reports to <paramref name="callback"/>
    /// (a cancelled result when the player cancels). The permissions are those a social login would ask for; our own
    /// server gives every login the same profile fields.
    /// </summary>
    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<LoginResult> callback)
    {
        ArgumentNullException.ThrowIfNull(permissions);
        ArgumentNullException.ThrowIfNull(callback);
        // Whatever a failed or cancelled login leaves, it is never the last player's session.
        LogOut();
        if (Prompt is not { } prompt)
        {
            callback(new LoginResult { Error = "there is no login dialog in this scene" });
            return;
        }

        _onHideGame?.Invoke(false);
        prompt.Ask(credentials =>
        {
            _onHideGame?.Invoke(true);
            if (credentials is null)
            {
                callback(new LoginResult { Cancelled = true });
                return;
            }

            var body = new JsonObject { ["username"] = credentials.Name, ["password"] = credentials.Password };
            var request = new WebRequestData("POST", Address(LoginPath))
            {
                Body = Encoding.UTF8.GetBytes(body.ToJsonString()),
                ContentType = "application/json",
            };
            Send(request, operation => callback(ReadLogin(operation)));
        });
    }

    /// <summary>
    /// A profile request: <paramref name="path"/> is "/me", "/me/friends" or "/me/picture" with its query, sent to
    /// the server's /api with the token. Without a login the result is an error at once.
    /// </summary>
    public void API(string path, string method, Action<GraphResult> callback)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(callback);
        if (!IsLoggedIn)
        {
            callback(new GraphResult { Error = "not logged in" });
            return;
        }

        var request = new WebRequestData(method, Address("/api" + path)) { BearerToken = _token };
        Send(request, operation => callback(ReadGraph(operation)));
    }

    /// <summary>
    /// An address the server gave (or a names file holds) made absolute: a relative one is taken from the server's
    /// address; only http and https addresses are returned, anything else gives null.
    /// </summary>
    public Uri? ResolveAddress(string address)
    {
        if (string.IsNullOrWhiteSpace(address))
        {
            return null;
        }

        if (Uri.TryCreate(address, UriKind.Absolute, out var absolute) && absolute.Scheme is "http" or "https")
        {
            return absolute;
        }

        if (address.Contains("://", StringComparison.Ordinal) || !Uri.TryCreate(ServerAddress.TrimEnd('/') + "/", UriKind.Absolute, out var server))
        {
            return null;
        }

        return Uri.TryCreate(server, address.TrimStart('/'), out var resolved) && resolved.Scheme is "http" or "https" ? resolved : null;
    }

    /// <inheritdoc />
    public void OnFrame(float deltaTime)
    {
        if (_pending.Count == 0)
        {
            return;
        }

        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            if (_pending[i].Operation.IsDone)
            {
                _done.Add(_pending[i]);
                _pending.RemoveAt(i);
            }
        }

        // In the order they were sent; a handler may send the next request.
        for (int i = _done.Count - 1; i >= 0; i--)
        {
            var (operation, then) = _done[i];
            _done.RemoveAt(i);
            then(operation);
        }
    }

    /// <inheritdoc />
    public void OnSceneUnloading()
    {
        _pending.Clear();
        Prompt = null;
    }

    private Uri Address(string path)
    {
        string server = ServerAddress.TrimEnd('/');
        return Uri.TryCreate(server + path, UriKind.Absolute, out var address) ? address : new Uri("invalid:" + Uri.EscapeDataString(server));
    }

    private void Send(WebRequestData request, Action<WebOperation> then) => _pending.Add((Web.Send(request), then));

    private LoginResult ReadLogin(WebOperation operation)
    {
        if (operation.Status == 0)
        {
            return new LoginResult { Error = "the game server cannot be reached: " + operation.Failure };
        }

        string text = Encoding.UTF8.GetString(operation.Body);
        if (!operation.Succeeded)
        {
            return new LoginResult { Error = ErrorText(operation.Status, text), Status = operation.Status, RawResult = text };
        }

        JsonObject? answer = null;
        try
        {
            answer = JsonDocuments.ParseNode(text, "login answer") as JsonObject;
        }
        catch (JsonDataException)
        {
        }

        if (answer?["access_token"] is not JsonValue tokenValue || !tokenValue.TryGetValue(out string? token) || token.Length == 0)
        {
            return new LoginResult { Error = "the login answer could not be read", Status = operation.Status };
        }

        double lifetime = answer["expires_in"] is JsonValue life && life.TryGetValue(out double seconds) && seconds > 0 ? seconds : 60;
        _token = token;
        _tokenExpiresAt = _world.Time.UnscaledTime + lifetime;
        answer["access_token"] = MaskedToken;
        return new LoginResult { Status = operation.Status, RawResult = answer.ToJsonString() };
    }

    private static GraphResult ReadGraph(WebOperation operation)
    {
        if (operation.Status == 0)
        {
            return new GraphResult { Error = "the game server cannot be reached: " + operation.Failure };
        }

        string text = Encoding.UTF8.GetString(operation.Body);
        Dictionary<string, object?>? parsed = null;
        try
        {
            parsed = JsonDocuments.ParsePlain(text, "profile answer") as Dictionary<string, object?>;
        }
        catch (JsonDataException)
        {
        }

        return new GraphResult
        {
            Error = operation.Succeeded ? string.Empty : ErrorText(operation.Status, text),
            Status = operation.Status,
            RawResult = text,
            ResultDictionary = parsed,
        };
    }

    // The server's own message when it sent one ({"error": {"message": ...}}), else the status.
    private static string ErrorText(int status, string body)
    {
        try
        {
            if (JsonDocuments.ParseNode(body, "error answer")["error"]?["message"] is JsonValue message && message.TryGetValue(out string? text) && text.Length > 0)
            {
                return text;
            }
        }
        catch (Exception e) when (e is JsonDataException or InvalidOperationException)
        {
        }

        return "HTTP " + status.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
