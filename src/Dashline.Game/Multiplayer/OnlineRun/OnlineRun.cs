using System.Numerics;
using Dashline.Engine.Input;
using Dashline.Engine.Net;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

namespace Multiplayer.Networking;

/// <summary>
/// Runs the online scene: connects the game's <see cref="NetworkClient"/> (the one kept from an earlier visit, or the
/// scene's own) to the configured server, shows where the connection stands and who is in the room, offers "Host a
/// game" when this machine could serve one, and leaves the room when the scene goes. A server that cannot be reached
/// is said plainly; the runner runs all the same. Once the player's runner is past the finish, Enter runs again and
/// Esc quits (Esc also quits at any time).
/// </summary>
public sealed class OnlineRun : Component
{
    /// <summary>What the status line says while a lost connection is being retried.</summary>
    public const string ReconnectingText = "reconnecting\u2026";

    /// <summary>The line shown once the runner is past the finish.</summary>
    public const string RunAgainText = "Press Enter to run again \u00B7 Esc to quit";

    /// <summary>The client this scene uses.</summary>
    public NetworkClient? client;

    /// <summary>The player's runner.</summary>
    public CharacterController? runner;

    /// <summary>Where the finish line is along the runner's path.</summary>
    public float finishDistance;

    /// <summary>The address the client connects to.</summary>
    public string serverAddress = SocketIOComponent.DefaultServerAddress;

    /// <summary>The status lines.</summary>
    public UiText? stateText;

    /// <inheritdoc cref="stateText"/>
    public UiText? detailText;

    /// <summary>The "Host a game" button and its object.</summary>
    public UiButton? hostButton;

    private bool _everConnected;
    private int _checkedAfterFailures = -1;
    private string? _hostUnavailable = "not checked";
    private LocalServerHost? _host;
    private (SocketConnectionState, int, bool, bool, int) _shownKey;

    /// <summary>True when "Host a game" is on offer.</summary>
    public bool HostOffered => hostButton is not null && hostButton.Object.ActiveSelf;

    /// <summary>Starts the bundled server and connects to it; the button's action.</summary>
    public void HostGame()
    {
        _host ??= World.FindObjectOfType<LocalServerHost>() ?? World.CreateObject(LocalServerHost.ObjectName).AddComponent<LocalServerHost>();
        if (_host.StartServer())
        {
            client?.Connect();
        }

        hostButton?.Object.SetActive(false);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        _host = World.FindObjectOfType<LocalServerHost>();
        hostButton?.Object.SetActive(false);
        if (hostButton is not null)
        {
            hostButton.Clicked += HostGame;
        }

        if (client is null)
        {
            return;
        }

        client.serverAddress = serverAddress;
        if (client.IsStarted)
        {
            // Kept from an earlier visit: a fresh table for this scene's objects, and back into a room.
            client.initialize();
            client.Connect();
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var input = World.Input;
        if (input.IsActionPressed(InputAction.Cancel))
        {
            World.RequestQuit();
            return;
        }

        bool finished = runner is not null && runner.distanceTravelled >= finishDistance;
        if (finished && input.IsActionPressed(InputAction.Submit))
        {
            World.LoadScene(OnlineScene.SceneName);
        }

        if (client is null)
        {
            return;
        }

        UpdateHostOffer();
        ShowStatus(finished);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (hostButton is not null)
        {
            hostButton.Clicked -= HostGame;
        }

        // Out of the room while the player is elsewhere; the next visit connects again.
        if (client is { IsDestroyed: false })
        {
            client.Disconnect();
        }
    }

    private void UpdateHostOffer()
    {
        if (client!.State == SocketConnectionState.Connected || _host is { IsRunning: true })
        {
            hostButton?.Object.SetActive(false);
            return;
        }

        // Asked again after each failed attempt: a server may have come or gone meanwhile.
        if (client.FailedAttempts != _checkedAfterFailures)
        {
            _checkedAfterFailures = client.FailedAttempts;
            _hostUnavailable = client.FailedAttempts == 0 ? "not checked" : LocalServerHost.WhyNot(serverAddress);
        }

        hostButton?.Object.SetActive(_hostUnavailable is null);
    }

    private void ShowStatus(bool finished)
    {
        var state = client!.State;
        if (state == SocketConnectionState.Connected)
        {
            _everConnected = true;
        }

        // The lines are built again only when something they show changes, so a steady frame builds no strings.
        int count = state == SocketConnectionState.Connected ? client.serverObjects.Count : (int)Math.Ceiling(client.RetryIn);
        int hosting = _host is { IsRunning: true } ? 1 : 0;
        var key = (state, count, finished, _everConnected, hosting);
        if (key == _shownKey && stateText?.Text.Length > 0)
        {
            return;
        }

        _shownKey = key;
        string detail;
        string line;
        switch (state)
        {
            case SocketConnectionState.Connected:
                line = "Online";
                detail = count == 1 ? "1 player in the room" : $"{count} players in the room";
                break;
            case SocketConnectionState.Reconnecting when _everConnected:
                line = ReconnectingText;
                detail = $"lost the game server; next try in {count} s";
                break;
            case SocketConnectionState.Reconnecting:
                line = "Cannot reach the game server";
                detail = hosting == 1 ? "starting the game server on this machine\u2026" : $"nobody answers at {serverAddress}; running offline";
                break;
            case SocketConnectionState.Connecting:
                line = "Connecting\u2026";
                detail = serverAddress;
                break;
            default:
                line = "Offline";
                detail = client.LastFailure == "bad address" ? $"'{serverAddress}' is not a server address" : "not connected";
                break;
        }

        if (stateText is not null)
        {
            stateText.Text = line;
        }

        if (detailText is not null)
        {
            detailText.Text = finished ? RunAgainText : detail;
        }
    }

    /// <summary>Creates the status panel (and the host button) on a canvas above the hold area; returns the run.</summary>
    public static OnlineRun CreatePanel(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        OnlineRun? run = null;
        world.CreateObject("Online Canvas", canvasObject =>
        {
            canvasObject.AddComponent<Canvas>().SortOrder = 30;
            var panel = world.CreateObject("Online Status", canvasObject.Transform);
            panel.AddComponent<UiRect>().SetPoint(new Vector2(0f, 1f), new Vector2(640f, 132f), new Vector2(0f, 1f), new Vector2(24f, -24f));
            var face = panel.AddComponent<UiImage>();
            face.Color = new Color(0.12f, 0.14f, 0.24f, 0.72f);
            face.CornerRadius = 22f;
            face.RaycastTarget = false;
            run = panel.AddComponent<OnlineRun>();
            run.stateText = Line(world, panel.Transform, "State", -14f, 46f, bold: true);
            run.detailText = Line(world, panel.Transform, "Detail", -70f, 32f, bold: false);

            var button = world.CreateObject("Host a game", canvasObject.Transform);
            button.AddComponent<UiRect>().SetPoint(new Vector2(0f, 1f), new Vector2(300f, 76f), new Vector2(0f, 1f), new Vector2(24f, -172f));
            var buttonFace = button.AddComponent<UiImage>();
            buttonFace.Color = new Color(1f, 0.56f, 0.22f);
            buttonFace.CornerRadius = 38f;
            run.hostButton = button.AddComponent<UiButton>();
            var label = world.CreateObject("Label", button.Transform);
            label.AddComponent<UiRect>().Stretch();
            var text = label.AddComponent<UiText>();
            text.Text = "Host a game";
            text.FontSize = 36f;
            text.Bold = true;
            text.Color = Color.White;
            text.OutlineWidth = 2f;
        });
        return run!;
    }

    private static UiText Line(World world, Transform parent, string name, float top, float size, bool bold)
    {
        var line = world.CreateObject(name, parent);
        line.AddComponent<UiRect>().Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(22f, top - size - 8f), new Vector2(-22f, top));
        var text = line.AddComponent<UiText>();
        text.FontSize = size;
        text.Bold = bold;
        text.Color = Color.White;
        text.HorizontalAlignment = UiHorizontalAlignment.Left;
        text.OutlineWidth = bold ? 2f : 0f;
        return text;
    }
}
