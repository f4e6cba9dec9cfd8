/*
 * Drives a SocketIOComponent through connecting, timing out, receiving and dropping without a real
 * network. Make puts the component in a world with a silent transport and runs one frame, in which
 * the component opens the transport and hands it the event queue. A test then plays the server by
 * putting events in that queue, and they take effect only when a later World.Frame runs. The
 * address tests need no world, since parsing is static.
 */
using System.Text.Json;
using Dashline.Engine.Logging;
using Dashline.Engine.Net;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Tests.Net;

public sealed class SocketIOComponentTests
{
    private sealed class SilentTransport : ISocketTransport
    {
        public SocketEventQueue? Queue;

        public int Opens { get; private set; }

        public int LastAttempt { get; private set; }

        public void Open(Uri address, TimeSpan timeout, SocketEventQueue events, int attempt, string? accessToken = null)
        {
            Queue = events;
            LastAttempt = attempt;
            Opens++;
        }

        /// <summary>
        /// Accepts whatever it is given, so a refused Emit in these tests comes from the
        /// component's own connection state.
        /// </summary>
        public bool Send(string eventName, object payload) => true;

        public void Close()
        {
        }

        public void Dispose()
        {
        }
    }

    private sealed class Counting : SocketIOComponent
    {
        public int Handled;

        public int Lost;

        protected internal override void Start()
        {
            // The handler is registered before base.Start, so it is in place before any connection
            // can deliver a tick.
            On("tick", _ => Handled++);
            base.Start();
        }

        protected override void OnConnectionLost(string reason) => Lost++;
    }

    private static (World World, Counting Socket, SilentTransport Transport) Make(MemoryLog? log = null)
    {
        var transport = new SilentTransport();
        var world = new World(log: log);
        var socket = world.CreateObject("Socket").AddComponent<Counting>();
        // Must be set before the first frame, because that frame starts the component and opens
        // the transport; the tests rely on Queue being filled when Make returns.
        socket.TransportFactory = () => transport;
        world.Frame(1f / 60f);
        return (world, socket, transport);
    }

    [Fact]
    public void AnAttemptThatNeverAnswers_CountsAsFailedAfterItsTimeout_AndTheNextOneFollows()
    {
        var (world, socket, transport) = Make();
        socket.connectTimeout = 2f;
        // 190 frames of 1/60 s are about 3.2 s: past the 2 s timeout, but too short for a second
        // attempt to time out as well, so exactly one loss is expected.
        for (int i = 0; i < 60 * 3 + 10; i++)
        {
            world.Frame(1f / 60f);
        }

        Assert.Equal(1, socket.Lost);
        Assert.Equal(SocketConnectionState.Reconnecting, socket.State);
        Assert.Contains("timed out", socket.LastFailure, StringComparison.Ordinal);
        for (int i = 0; i < 60; i++)
        {
            world.Frame(1f / 60f);
        }

        // After about 4.2 s in all the second attempt must have been opened, and it has not had
        // time to fail and lead to a third.
        Assert.Equal(2, transport.Opens);
        world.Dispose();
    }

    [Fact]
    public void AFloodOfEvents_IsHandedOutAtMostMaxEventsPerFrame_InOrderOverTheNextFrames()
    {
        var (world, socket, transport) = Make();
        socket.maxEventsPerFrame = 100;
        // Events carry the attempt number that Open received, which ties them to the current
        // connection attempt.
        transport.Queue!.Opened(transport.LastAttempt);
        world.Frame(1f / 60f);
        using var doc = JsonDocument.Parse("{}");
        for (int i = 0; i < 250; i++)
        {
            transport.Queue.Message(transport.LastAttempt, "tick", doc.RootElement);
        }

        world.Frame(1f / 60f);
        Assert.Equal(100, socket.Handled);
        // With a cap of 100 the 250 ticks are handled as 100, 200 and then 250 over three frames.
        world.Frame(1f / 60f);
        world.Frame(1f / 60f);
        Assert.Equal(250, socket.Handled);
        world.Dispose();
    }

    [Fact]
    public void EmitsBeforeTheServerAccepted_OrAfterADrop_AreDropped()
    {
        var (world, socket, transport) = Make();
        Assert.False(socket.Emit("x", new object()));
        transport.Queue!.Opened(transport.LastAttempt);
        world.Frame(1f / 60f);
        Assert.True(socket.Emit("x", new object()));
        transport.Queue.Closed(transport.LastAttempt, "transport close");
        world.Frame(1f / 60f);
        Assert.False(socket.Emit("x", new object()));
        // Counts the two refused emits, before Opened and after Closed, but not the one sent in
        // between.
        Assert.Equal(2, socket.DroppedEmits);
        world.Dispose();
    }

    [Theory]
    [InlineData("http://127.0.0.1:3000", "http://127.0.0.1:3000/")]
    [InlineData("http://127.0.0.1:3000/socket.io/?EIO=4&transport=websocket", "http://127.0.0.1:3000/")]
    [InlineData("ws://game.example:8080", "http://game.example:8080/")]
    [InlineData("wss://game.example", "https://game.example/")]
    [InlineData("  https://game.example:443/  ", "https://game.example/")]
    public void ServerAddresses_AreReducedToSchemeHostAndPort(string text, string expected)
    {
        Assert.True(SocketIOComponent.TryParseAddress(text, out var address));
        Assert.Equal(expected, address.ToString());
    }

    [Theory]
    [InlineData("")]
    [InlineData("localhost:3000")]
    [InlineData("ftp://host")]
    [InlineData("/relative")]
    [InlineData(null)]
    public void AddressesThatAreNoServer_AreRefused(string? text)
    {
        Assert.False(SocketIOComponent.TryParseAddress(text, out _));
    }
}
