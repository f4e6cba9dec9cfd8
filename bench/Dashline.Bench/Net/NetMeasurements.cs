using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Dashline.Engine.Net;
using Dashline.Engine.Scenes;
using Multiplayer.Networking;

namespace Dashline.Bench.Net;

/// <summary>
/// "net": the game's Socket.IO client against node's socket.io-client on the same game server: messages per second
/// one peer floods to another, and the round trip of a position bounced between two peers (two relays). "netframe":
/// bytes allocated per frame by the client in the online run's steady state (seven remote runners and the own one
/// moving), once on a transport that only counts (the game's code alone) and once on the real library.
/// </summary>
public static class NetMeasurements
{
    /// <summary>The names this class answers to.</summary>
    public static readonly string[] Names = { "net", "netframe" };

    private const int Messages = 20000;
    private const int Trips = 2000;

    /// <summary>Runs the measurement named <paramref name="name"/>; false when the name is not one of <see cref="Names"/>.</summary>
    public static bool TryRun(string name, TextWriter output)
    {
        switch (name)
        {
            case "net":
                Compare(output);
                return true;
            case "netframe":
                FrameAllocations(output);
                return true;
            default:
                return false;
        }
    }

    private sealed class Peer : IDisposable
    {
        public readonly SocketIOClientTransport Transport = new(NetworkJsonContext.Default);
        public readonly SocketEventQueue Queue = new();

        public Peer(string address)
        {
            Transport.Open(new Uri(address), TimeSpan.FromSeconds(5), Queue, 1);
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < TimeSpan.FromSeconds(10))
            {
                if (Queue.TryTake(out var e) && e.Kind == SocketEventKind.Message && e.Text == "register")
                {
                    return;
                }

                Thread.Yield();
            }

            throw new TimeoutException("no register from the server");
        }

        /// <summary>Waits for the next "updatePosition" and returns its x.</summary>
        public float NextPosition()
        {
            var spin = default(SpinWait);
            for (; ; )
            {
                if (Queue.TryTake(out var e))
                {
                    if (e.Kind == SocketEventKind.Message && e.Text == "updatePosition")
                    {
                        return e.Payload.GetProperty("position").GetProperty("x").GetSingle();
                    }

                    continue;
                }

                // Never sleeps: a 1 ms sleep would be most of what is measured.
                spin.SpinOnce(sleep1Threshold: -1);
            }
        }

        public void Dispose() => Transport.Dispose();
    }

    private static void Compare(TextWriter output)
    {
        using var server = BenchServer.Start(output);
        if (server is null)
        {
            return;
        }

        using var a = new Peer(server.Address);
        using var b = new Peer(server.Address);
        var message = new PlayerPosition();

        var watch = Stopwatch.StartNew();
        for (int i = 0; i < Messages; i++)
        {
            message.position.x = i;
            a.Transport.Send("updatePosition", message);
        }

        for (int i = 0; i < Messages; i++)
        {
            b.NextPosition();
        }

        double perSecond = Messages / watch.Elapsed.TotalSeconds;

        var times = new double[Trips];
        for (int i = 0; i < Trips; i++)
        {
            long start = Stopwatch.GetTimestamp();
            message.position.x = i;
            a.Transport.Send("updatePosition", message);
            message.position.x = b.NextPosition();
            b.Transport.Send("updatePosition", message);
            a.NextPosition();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        Array.Sort(times);
        double p50 = times[Trips / 2];
        double p99 = times[(int)(Trips * 0.99)];

        using var node = JsonDocument.Parse(server.RunNode("bench/echo.js", "--url", server.Address, "--messages", Messages.ToString(CultureInfo.InvariantCulture), "--trips", Trips.ToString(CultureInfo.InvariantCulture)));
        double nodePerSecond = node.RootElement.GetProperty("messagesPerSecond").GetDouble();
        double nodeP50 = node.RootElement.GetProperty("roundTripP50").GetDouble();
        double nodeP99 = node.RootElement.GetProperty("roundTripP99").GetDouble();

        output.WriteLine($"net: {Messages} positions one way, {Trips} round trips (two relays each), same server {server.Address}");
        output.WriteLine($"  {"client",-24} {"messages/s",12} {"rtt p50 ms",11} {"rtt p99 ms",11}");
        output.WriteLine($"  {"SocketIOClient (game)",-24} {perSecond,12:0} {BenchServer.Ms(p50),11} {BenchServer.Ms(p99),11}");
        output.WriteLine($"  {"node socket.io-client",-24} {nodePerSecond,12:0} {BenchServer.Ms(nodeP50),11} {BenchServer.Ms(nodeP99),11}");
        output.WriteLine($"  game / node: throughput {perSecond / nodePerSecond:0.00}x, round trip p50 {nodeP50 / p50:0.00}x as fast");
    }

    // A transport that takes every send and hears nothing: the game's own per-frame cost with no library under it.
    private sealed class CountingTransport : ISocketTransport
    {
        private SocketEventQueue? _queue;
        private int _attempt;

        public long Sent { get; private set; }

        public void Open(Uri address, TimeSpan timeout, SocketEventQueue events, int attempt, string? accessToken = null)
        {
            _queue = events;
            _attempt = attempt;
            events.Opened(attempt);
        }

        public bool Send(string eventName, object payload)
        {
            Sent++;
            return true;
        }

        public void Close()
        {
        }

        public void Dispose()
        {
        }

        public void Deliver(string name, JsonElement payload) => _queue!.Message(_attempt, name, payload);
    }

    // The same room on the real library and server: seven peers move on a thread of their own (their sends are not
    // the game's), the client places them and reports its own runner every frame. What the main thread allocates then
    // is the library's: its emit (message text, task) and nothing of the game's.
    private static void WithLibrary(TextWriter output)
    {
        using var server = BenchServer.Start(output);
        if (server is null)
        {
            return;
        }

        var peers = new List<Peer>();
        for (int i = 0; i < 7; i++)
        {
            peers.Add(new Peer(server.Address));
        }

        var world = new World();
        var container = world.CreateObject("Network Players");
        var client = world.CreateObject("Network Client").AddComponent<NetworkClient>();
        client.serverAddress = server.Address;
        client.networkContainer = container.Transform;
        client.playerTemplate = OnlineScene.PlayerTemplate();
        using var stop = new CancellationTokenSource();
        var movers = Task.Run(() =>
        {
            var message = new PlayerPosition();
            for (int f = 0; !stop.IsCancellationRequested; f++)
            {
                foreach (var peer in peers)
                {
                    message.position.x = f % 120 * 0.08f;
                    peer.Transport.Send("updatePosition", message);
                }

                Thread.Sleep(16);
            }
        });
        var watch = Stopwatch.StartNew();
        while (client.serverObjects.Count < 8 && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            world.Frame(1f / 60f);
            Thread.Sleep(1);
        }

        var own = client.serverObjects[NetworkClient.ClientId];
        for (int f = 0; f < 120; f++)
        {
            own.Transform.Position = new System.Numerics.Vector3(f * 0.08f, 0f, 0f);
            world.Frame(1f / 60f);
            Thread.Sleep(1);
        }

        const int Frames = 600;
        long placed = client.PositionsApplied;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < Frames; f++)
        {
            own.Transform.Position = new System.Numerics.Vector3(f % 120 * 0.08f, 0f, 0f);
            world.Frame(1f / 60f);
            Thread.Sleep(1);
        }

        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // The own runner at rest: it sends once a second, so the frames between are the receiving side alone.
        long restBefore = GC.GetAllocatedBytesForCurrentThread();
        long restPlaced = client.PositionsApplied;
        var rest = Stopwatch.StartNew();
        int restFrames = 0;
        while (rest.Elapsed < TimeSpan.FromSeconds(0.9))
        {
            world.Frame(1f / 600f);
            restFrames++;
            Thread.Sleep(1);
        }

        long restBytes = GC.GetAllocatedBytesForCurrentThread() - restBefore;
        stop.Cancel();
        movers.Wait();
        output.WriteLine($"  on the library and the server, moving: {(double)bytes / Frames:0} B per frame on the main loop ({client.PositionsApplied - placed} remote positions placed): the library's emit of the own position");
        output.WriteLine($"  on the library and the server, at rest: {(double)restBytes / restFrames:0.#} B per frame over {restFrames} frames ({client.PositionsApplied - restPlaced} remote positions placed, no send due)");
        world.Dispose();
        foreach (var peer in peers)
        {
            peer.Dispose();
        }
    }

    private static void FrameAllocations(TextWriter output)
    {
        var counting = new CountingTransport();
        var world = new World();
        var container = world.CreateObject("Network Players");
        var client = world.CreateObject("Network Client").AddComponent<NetworkClient>();
        client.TransportFactory = () => counting;
        client.networkContainer = container.Transform;
        client.playerTemplate = OnlineScene.PlayerTemplate();
        world.Frame(1f / 60f);
        counting.Deliver("register", JsonDocument.Parse("""{"id":"me"}""").RootElement);
        var moves = new JsonElement[7][];
        for (int p = 0; p < 7; p++)
        {
            counting.Deliver("spawn", JsonDocument.Parse($$"""{"id":"remote{{p}}"}""").RootElement);
            moves[p] = new JsonElement[120];
            for (int f = 0; f < 120; f++)
            {
                moves[p][f] = JsonDocument.Parse($$$"""{"id":"remote{{{p}}}","position":{"x":{{{f * 0.08f}}},"y":0.5}}""").RootElement;
            }
        }

        counting.Deliver("spawn", JsonDocument.Parse("""{"id":"me"}""").RootElement);
        world.Frame(1f / 60f);
        var own = client.serverObjects["me"];
        for (int f = 0; f < 300; f++)
        {
            Step(f);
        }

        const int Frames = 1200;
        long before = GC.GetAllocatedBytesForCurrentThread();
        long sentBefore = counting.Sent;
        for (int f = 0; f < Frames; f++)
        {
            Step(f);
        }

        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"netframe: 8 players in the room, {counting.Sent - sentBefore} own positions sent and {Frames * 7} remote ones placed over {Frames} frames");
        output.WriteLine($"  the game's client alone: {(double)bytes / Frames:0.#} B per frame");
        world.Dispose();
        WithLibrary(output);

        // The queue is filled outside the measured frame, as the library's threads fill it while the game runs.
        void Step(int f)
        {
            for (int p = 0; p < 7; p++)
            {
                counting.Deliver("updatePosition", moves[p][f % 120]);
            }

            own.Transform.Position = new System.Numerics.Vector3(f % 120 * 0.08f, 0f, 0f);
            world.Frame(1f / 60f);
        }
    }
}
