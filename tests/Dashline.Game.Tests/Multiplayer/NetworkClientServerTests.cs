/*
 * Checks the client over real sockets. Two tests start a game server process, let the client and a
 * Peer join it, and compare what each side receives; the third points the client at an address
 * where nothing answers. Events wait in a queue until the test thread takes them: PumpUntil runs
 * the client's frame and then drains the peer, so a test has to wait through it before it reads
 * what the peer has heard.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Dashline.Engine.Net;
using Dashline.Tests.Shared;
using Multiplayer.Networking;

namespace Dashline.Game.Tests.Multiplayer;

/// <summary>
/// The client against the real game server on a loopback port. The other player is a bare transport (this process has
/// one <see cref="NetworkClient.ClientId"/>, so a second <see cref="NetworkClient"/> here would share it). Each wait
/// pumps frames of 1/60 s of game time until the expected event has arrived; it never judges by how long that took.
/// </summary>
public sealed class NetworkClientServerTests
{
    /// <summary>
    /// Only turns a hang into a failure; a passing wait ends as soon as its condition holds.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private sealed class Peer : IDisposable
    {
        public readonly SocketIOClientTransport Transport = new();
        public readonly SocketEventQueue Queue = new();
        /// <summary>
        /// Holds the named events of every connection in order of arrival. Open does not clear it,
        /// so positions heard before a reconnection stay in the list.
        /// </summary>
        public readonly List<SocketEvent> Heard = new();
        /// <summary>
        /// Number of the latest Open, starting at 1. Drain skips events that carry any other
        /// number.
        /// </summary>
        private int _attempt;

        public string Id { get; private set; } = string.Empty;

        public bool Connected { get; private set; }

        /// <summary>
        /// Clears the id and the flag before connecting, so that a wait for a non-empty Id cannot
        /// pass on the id of an earlier connection.
        /// </summary>
        public void Open(string address)
        {
            Connected = false;
            Id = string.Empty;
            Transport.Open(new Uri(address), TimeSpan.FromSeconds(5), Queue, ++_attempt);
        }

        public void Drain()
        {
            while (Queue.TryTake(out var e))
            {
                // After a reopen, a late Closed from attempt 1 would otherwise mark attempt 2 as
                // disconnected.
                if (e.Attempt != _attempt)
                {
                    continue;
                }

                if (e.Kind == SocketEventKind.Opened)
                {
                    Connected = true;
                }
                else if (e.Kind == SocketEventKind.Closed)
                {
                    Connected = false;
                }
                else
                {
                    if (e.Text == "register")
                    {
                        Id = e.Payload.GetProperty("id").GetString()!;
                    }

                    Heard.Add(e);
                }
            }
        }

        /// <summary>
        /// Returns the x values in order of arrival with repeats kept, so a caller can check both
        /// order and completeness.
        /// </summary>
        public List<float> PositionsOf(string id)
        {
            var xs = new List<float>();
            foreach (var e in Heard)
            {
                if (e.Text == "updatePosition" && e.Payload.GetProperty("id").GetString() == id)
                {
                    xs.Add(e.Payload.GetProperty("position").GetProperty("x").GetSingle());
                }
            }

            return xs;
        }

        public void Dispose() => Transport.Dispose();
    }

    /// <summary>
    /// The condition is tested before each frame, so one that already holds costs no frame.
    /// eachFrame runs before the client's frame, so a move made there is in place when that frame
    /// runs. On a timeout the client's log goes into the exception.
    /// </summary>
    private static void PumpUntil(NetworkTestWorld net, Peer peer, Func<bool> done, string what, Action? eachFrame = null)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > Patience)
            {
                throw new TimeoutException($"Waited {Patience.TotalSeconds} s for {what}.\n" + string.Join('\n', net.Log.Lines));
            }

            eachFrame?.Invoke();
            net.Frame();
            peer.Drain();

            // Gives the sockets' threads the machine between frames; the wait ends on the event, not on a time.
            Thread.Sleep(1);
        }
    }

    [GameServerFact]
    public void PlayersSeeEachOther_PositionsArriveAtFullScale_AndALeaverIsRemoved()
    {
        using var server = GameServerProcess.Start();
        using var peer = new Peer();
        using var net = new NetworkTestWorld(server.Address);
        peer.Open(server.Address);
        PumpUntil(net, peer, () => peer.Id.Length > 0, "the peer's id");
        PumpUntil(net, peer, () => net.Client.serverObjects.Count == 2, "both players spawned");

        // Read only after the spawns: the id is static, and before this client's register it could
        // still hold the value of an earlier test.
        string me = NetworkClient.ClientId;
        Assert.True(net.Client.serverObjects[me].GetIsControlling());
        Assert.False(net.Client.serverObjects[peer.Id].GetIsControlling());
        Assert.True(net.Log.Contains("Sunucuya bağlanıldı."));

        // The peer reports a place; this client puts the peer's object there, with depth 0.
        var message = new PlayerPosition { position = { x = 12.346f, y = 1.5f } };
        Assert.True(peer.Transport.Send("updatePosition", message));
        var remote = net.Client.serverObjects[peer.Id];
        PumpUntil(net, peer, () => remote.Transform.Position.X == 12.346f, "the peer's position");
        Assert.Equal(new Vector3(12.346f, 1.5f, 0f), remote.Transform.Position);

        // This client's runner moves for 50 frames; the peer hears every step, in order, rounded to a thousandth.
        var own = net.Client.serverObjects[me];
        int step = 0;
        PumpUntil(net, peer, () => step >= 50 && peer.PositionsOf(me).Contains(NetworkTransform.WireCoordinate(50 * 0.1234f)), "the last step", () =>
        {
            // One step a frame, then the runner rests while the wait goes on. Steps of 0.1234 have
            // a fourth decimal, so the rounding shows: step 1 is heard as 0.123 and step 50 as
            // 6.17.
            if (step < 50)
            {
                step++;
                own.Transform.Position = new Vector3(step * 0.1234f, 0.5f, 3f);
            }
        });
        var heard = peer.PositionsOf(me);
        var expected = new List<float>();
        for (int i = 1; i <= 50; i++)
        {
            expected.Add(NetworkTransform.WireCoordinate(i * 0.1234f));
        }

        // Compares only the last 50, as the peer may have heard this player's position before the
        // first step.
        Assert.Equal(expected, heard.GetRange(heard.Count - 50, 50));

        // The peer leaves: its object and its entry go.
        string left = peer.Id;
        peer.Transport.Close();
        PumpUntil(net, peer, () => !net.Client.serverObjects.ContainsKey(left), "the peer's departure");
        net.Frame();
        Assert.True(remote.Object.IsDestroyed);
        Assert.Single(net.PlayerObjects());
    }

    [GameServerFact]
    public void AfterTheServerDiesAndComesBack_TheClientReconnectsWithNoDuplicateObjects()
    {
        // Not a using declaration, because the variable is later given the second server; the
        // finally block disposes whichever one it holds then.
        var server = GameServerProcess.Start();
        // Kept for the restart: the client goes on retrying the same address, so the second server
        // must listen on the same port.
        int port = server.Port;
        using var peer = new Peer();
        using var net = new NetworkTestWorld(server.Address);
        net.Client.reconnectDelay = 0.2f;
        net.Client.reconnectDelayMax = 1f;
        try
        {
            peer.Open(server.Address);
            PumpUntil(net, peer, () => net.Client.serverObjects.Count == 2, "both players spawned");
            string oldMe = NetworkClient.ClientId;

            server.Kill();
            PumpUntil(net, peer, () => net.Client.State == SocketConnectionState.Reconnecting, "the drop to be noticed");
            Assert.Equal(2, net.PlayerObjects().Count);

            // Positions while offline are dropped, not queued.
            var own = net.Client.serverObjects[oldMe];
            // Read before the 30 moves, so that the check counts only what is dropped from here
            // on.
            long dropped = net.Client.DroppedEmits;
            for (int i = 0; i < 30; i++)
            {
                own.Transform.Position += new Vector3(0.5f, 0f, 0f);
                net.Frame();
            }

            Assert.True(net.Client.DroppedEmits >= dropped + 30);

            // Disposed here because the next line overwrites the variable, and the finally block
            // would no longer reach the first server.
            server.Dispose();
            server = GameServerProcess.Start(port);
            // The bare transport is reopened by hand, unlike the client, which must come back by
            // itself.
            peer.Open(server.Address);
            // Being connected with two objects is not enough: until the new register arrives, the
            // table still holds the two old entries. The changed id shows that the register has
            // been handled.
            PumpUntil(net, peer, () => net.Client.State == SocketConnectionState.Connected && NetworkClient.ClientId != oldMe
                && peer.Id.Length > 0 && net.Client.serverObjects.Count == 2, "the reconnection and the new spawns");

            Assert.Contains(NetworkClient.ClientId, net.Client.serverObjects.Keys);
            Assert.Contains(peer.Id, net.Client.serverObjects.Keys);
            net.Frame();
            Assert.Equal(2, net.PlayerObjects().Count);
            Assert.True(net.Client.serverObjects[NetworkClient.ClientId].GetIsControlling());
        }
        finally
        {
            server.Dispose();
        }
    }

    [Fact]
    public void NoServerAtTheAddress_LeavesTheClientRetrying_AndTheFrameGoesOn()
    {
        // Never opened; PumpUntil needs a peer, and draining its empty queue does nothing.
        using var peer = new Peer();
        // Port 9 (discard) on loopback has nobody listening on these machines; the attempt fails fast.
        using var net = new NetworkTestWorld("http://127.0.0.1:9");
        PumpUntil(net, peer, () => net.Client.FailedAttempts >= 1, "the first failed attempt");
        // A failed attempt leaves the client waiting for its next try, not offline as an unusable
        // address does.
        Assert.Equal(SocketConnectionState.Reconnecting, net.Client.State);
        Assert.NotEmpty(net.Client.LastFailure);
        Assert.Empty(net.Client.serverObjects);
    }
}
