/*
 * Runs the online scene end to end in a headless world, with the tests playing the server through
 * a fake transport. The constructor creates the client, lets it start, then registers and loads
 * the scene, so the scene has to adopt that client. Join then acts out the server's side of
 * entering a room, and Frames advances the game so that messages and start steps take effect. The
 * client id is static, so it is cleared before and after each test.
 */
using System.Numerics;
using Dashline.Engine.Logging;
using Dashline.Engine.Net;
using Dashline.Engine.Physics;
using Dashline.Engine.Prefs;
using Dashline.Engine.Resources;
using Dashline.Engine.Scenes;
using Dashline.Game.Economy;
using Dashline.Game.Shared;
using Multiplayer.Networking;

namespace Dashline.Game.Tests.Multiplayer;

/// <summary>The online scene on a fake transport: a client made (and kept) before the scene loads is the one it uses.</summary>
[Collection(DefaultServerAddressCollection.Name)]
public sealed class OnlineSceneTests : IDisposable
{
    private readonly MemoryLog _log = new();
    private readonly MemoryPreferenceStore _prefs = new();
    private readonly FakeTransport _transport = new();
    private readonly World _world;
    private readonly NetworkClient _client;

    /// <summary>
    /// xUnit builds a new instance for each test, so world, preferences and transport are never
    /// shared between tests. The order matters: the client must exist and have run a frame before
    /// the scene loads.
    /// </summary>
    public OnlineSceneTests()
    {
        NetworkClient.ClientId = string.Empty;
        _world = new World(prefs: _prefs, log: _log) { Resources = ResourceStore.ForExecutable() };
        _client = _world.CreateObject("Network Client").AddComponent<NetworkClient>();
        // The transport factory and the connect setting are assigned before the first frame, since
        // the client's start step runs in that frame.
        _client.TransportFactory = () => _transport;
        _client.autoConnect = false;
        _world.Frame(1f / 60f);
        OnlineScene.Register(_world, serverOverride: null);
        _world.LoadSceneNow(0);
    }

    public void Dispose()
    {
        _world.Dispose();
        NetworkClient.ClientId = string.Empty;
    }

    /// <summary>
    /// Looked up on each access rather than stored, so it finds the run object of the scene that is
    /// loaded now.
    /// </summary>
    private OnlineRun Run => _world.FindObjectOfType<OnlineRun>()!;

    private CharacterController Runner => Run.runner!;

    private void Frames(int count, float dt = 1f / 60f)
    {
        for (int i = 0; i < count; i++)
        {
            _world.Frame(dt);
        }
    }

    /// <summary>
    /// Accepts the connection and sends the id, then the other players, then this player's own
    /// spawn. Register has to come before the own spawn, or the object would not be recognised as
    /// this client's. In the raw strings only doubled braces are placeholders; single ones are
    /// JSON.
    /// </summary>
    private void Join(string me = "me", params string[] others)
    {
        _transport.Accept();
        _transport.ServerSends("register", $$"""{"id":"{{me}}"}""");
        foreach (string other in others)
        {
            _transport.ServerSends("spawn", $$"""{"id":"{{other}}"}""");
        }

        _transport.ServerSends("spawn", $$"""{"id":"{{me}}"}""");
        // One frame handles the messages, the next gives the spawned objects their start step.
        Frames(2);
    }

    [Fact]
    public void TheScene_UsesTheKeptClient_PutsTheRunnerOnZeroDepth_AndHasJumpVolumes()
    {
        Frames(1);
        Assert.Same(_client, Run.client);
        // Guards against the scene adding a second client beside the kept one.
        Assert.Single(_world.FindObjectsOfType<NetworkClient>());
        Assert.Equal("Lane 1", Runner.racePath!.Name);
        Assert.Equal(0f, Runner.Transform.Position.Z, 3);
        Assert.Equal(SocketIOComponent.DefaultServerAddress, _client.serverAddress);
        var jumps = _world.FindObjectsOfType<ActionTrigger>().Where(t => t.triggerType == ActionTrigger.TriggerType.Jump).ToList();
        Assert.Equal(3, jumps.Count);
        Assert.True(_world.FindObjectsOfType<Collider>().Count > 0);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void HoldingRuns_TheRunnerJumpsTheGaps_AndItsOwnObjectReportsWhereItIs(int fps)
    {
        Frames(1);
        Join();
        var own = _client.serverObjects["me"];
        _world.Input.SetKey(Dashline.Engine.Input.Key.Space, true);
        float highest = 0f;
        // Twenty seconds of game time at each rate. The send count checked at the end leaves two
        // seconds of slack: at 30 fps at least 18 * 30 = 540 of 600 frames, and from 60 fps up at
        // least 18 * 50 = 900 of 1000 physics steps.
        for (int i = 0; i < 20 * fps; i++)
        {
            _world.Frame(1f / fps);
            highest = MathF.Max(highest, Runner.Transform.Position.Y);
        }

        // Past the third gap, along x, at depth 0, up the ramp on the way, and every jump volume took it over its gap.
        Assert.True(Runner.Transform.Position.X > 90f, $"the runner reached x = {Runner.Transform.Position.X}");
        Assert.Equal(0f, Runner.Transform.Position.Z, 3);
        Assert.True(highest >= 1.5f, $"the highest point was {highest}");
        var jumps = _world.FindObjectsOfType<ActionTrigger>().Where(t => t.triggerType == ActionTrigger.TriggerType.Jump).ToList();
        Assert.All(jumps, j => Assert.Contains(Runner, j.pastCharacters));
        // Exact equality: the networked object is put where the runner is, not eased towards it.
        Assert.Equal(Runner.Transform.Position, own.Transform.Position);
        var last = System.Text.Json.JsonDocument.Parse(_transport.Sent[^1].Json).RootElement.GetProperty("position");
        // The message holds the rounded coordinate, so the runner's position goes through the same
        // rounding before the comparison.
        Assert.Equal(NetworkTransform.WireCoordinate(Runner.Transform.Position.X), last.GetProperty("x").GetSingle());
        // The runner moves in physics steps (50 a second): every frame with a step sends, the others have nothing new.
        Assert.True(_transport.Sent.Count >= 18 * Math.Min(fps, 50), $"{_transport.Sent.Count} sent");
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void ARemoteRunner_MovesSmoothlyBetweenReceivedPositions_AndLeapsAtOnce(int fps)
    {
        Frames(1);
        Join("me", "other");
        var remote = _client.serverObjects["other"];
        var look = remote.GetComponent<RemoteRunner>()!;
        Assert.True(look.figure!.ActiveSelf);
        // Only the first four characters of the id "other" end up in the figure's name.
        Assert.Equal("Runner othe", look.figure.Name);

        // Positions every 1/30 s, 0.2 apart along x: the figure never goes back and never passes the latest one.
        float previous = float.NegativeInfinity;
        // Integer division gives 1, 2, 4 and 8 frames per message; at 144 fps the 4 frames make
        // the messages come every 1/36 s.
        int perMessage = Math.Max(1, fps / 30);
        for (int m = 1; m <= 30; m++)
        {
            // Three dollar signs make three braces the placeholder, so the JSON's own closing pair
            // stays literal.
            _transport.ServerSends("updatePosition", $$$"""{"id":"other","position":{"x":{{{m * 0.2f}}},"y":0.5}}""");
            for (int f = 0; f < perMessage; f++)
            {
                _world.Frame(1f / fps);
                float x = look.figure.Transform.Position.X;
                Assert.True(x >= previous - 1e-5f, $"went back from {previous} to {x}");
                Assert.True(x <= (m * 0.2f) + 1e-4f);
                previous = x;
            }
        }

        // The object itself sits exactly at the last message, 30 * 0.2 = 6, while its figure may
        // still trail behind. The frames that follow let the figure catch up.
        Assert.Equal(new Vector3(6f, 0.5f, 0f), remote.Transform.Position);
        Frames(30, 1f / fps);
        Assert.Equal(6f, look.figure.Transform.Position.X, 3);

        // A jump from 6 to 80 is too far to smooth: the figure must be there after a single frame.
        _transport.ServerSends("updatePosition", """{"id":"other","position":{"x":80,"y":0}}""");
        Frames(1, 1f / fps);
        Assert.Equal(80f, look.figure.Transform.Position.X, 3);
    }

    [Fact]
    public void TheStatus_SaysConnectedPlayers_ReconnectingAfterADrop_AndUnreachableBeforeAnyConnection()
    {
        Frames(1);
        // Set before connecting, so that the drop below already waits this long before the next
        // attempt.
        _client.reconnectDelay = 5f;
        _client.Connect();
        // Dropped without having been accepted, so the status must say unreachable and not
        // reconnecting.
        _transport.Drop("refused");
        Frames(1);
        Assert.Equal("Cannot reach the game server", Run.stateText!.Text);
        Assert.Contains("http://127.0.0.1:3000", Run.detailText!.Text, StringComparison.Ordinal);

        // 400 frames are about 6.7 s, past the 5 s delay, so a new attempt is open for Join to
        // accept.
        Frames(400);
        Join("me", "a", "b");
        Assert.Equal("Online", Run.stateText.Text);
        Assert.Equal("3 players in the room", Run.detailText.Text);

        _transport.Drop();
        Frames(1);
        Assert.Equal(OnlineRun.ReconnectingText, Run.stateText.Text);
        // A drop keeps the table of players; only the connection is gone.
        Assert.Equal(3, _client.serverObjects.Count);
        // Hosting is offered exactly when this machine could serve the default address itself.
        Assert.Equal(LocalServerHost.WhyNot(SocketIOComponent.DefaultServerAddress) is null, Run.HostOffered);
    }

    [Fact]
    public void LeavingTheScene_LeavesTheRoom_AndComingBackJoinsAgainWithAFreshTable()
    {
        Frames(1);
        _client.Connect();
        Join("me", "other");
        Assert.Equal(2, _client.serverObjects.Count);

        // Loading the same scene again stands for both leaving it and coming back; the client
        // outlives the load.
        _world.LoadSceneNow(0);
        Frames(1);
        Assert.Equal(SocketConnectionState.Connecting, _client.State);
        Assert.Empty(_client.serverObjects);
        Join("me2", "other");
        // The new id makes leftovers visible: had the old "me" stayed, there would be three
        // entries.
        Assert.Equal(2, _client.serverObjects.Count);
        Assert.Single(_world.FindObjectsOfType<NetworkClient>());
    }

    /// <summary>
    /// The option wins over the saved setting, and a setting of only spaces counts as none.
    /// </summary>
    [Theory]
    [InlineData(null, null, "http://127.0.0.1:3000")]
    [InlineData("http://10.1.2.3:4000", null, "http://10.1.2.3:4000")]
    [InlineData("http://saved:1", "http://given:2", "http://given:2")]
    [InlineData("  ", null, "http://127.0.0.1:3000")]
    public void TheServerAddress_IsTheOptionElseTheSettingElseTheDefault(string? saved, string? option, string expected)
    {
        // A store of its own, because the world built in the constructor already uses the shared
        // one.
        var prefs = new MemoryPreferenceStore();
        if (saved is not null)
        {
            prefs.SetString(PreferenceKeys.NetworkServer, saved);
        }

        Assert.Equal(expected, OnlineScene.ServerAddress(prefs, _log, option));
    }
}
