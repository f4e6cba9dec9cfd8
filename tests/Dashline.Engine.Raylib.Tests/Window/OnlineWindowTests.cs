using System.Text.Json;
using Dashline.Engine.Net;
using Dashline.Tests.Shared;

namespace Dashline.Engine.Raylib.Tests.Window;

/// <summary>
/// The online run in a real window under a virtual display against the bundled game server, with a second player on
/// a bare transport in the test: the window's runner, held with Space, reaches the other player, and the window shows
/// the other player's runner where it said it was. Skipped, saying why, without xdotool, node or the server's packages.
/// </summary>
[Collection(VirtualDisplayCollection.Name)]
public class OnlineWindowTests
{
    private sealed class OnlineFactAttribute : FactAttribute
    {
        public OnlineFactAttribute()
        {
            Skip = GameExecutable.FindXdotool() is null ? GameExecutable.XdotoolInstallHint : GameServerProcess.Missing;
        }
    }

    [OnlineFact]
    public void AWindowAndAnotherPlayer_SeeEachOthersRunner()
    {
        using var server = GameServerProcess.Start();
        var queue = new SocketEventQueue();
        using var peer = new SocketIOClientTransport();
        peer.Open(new Uri(server.Address), TimeSpan.FromSeconds(5), queue, 1);

        // The other player stands at x = 7.5, y = 0.25 and says so ten times a second, as a game at rest would more slowly.
        using var stop = new CancellationTokenSource();
        var standing = Task.Run(async () =>
        {
            var message = new { player = new { username = "", id = "", facebookuserid = "" }, position = new { x = 7.5f, y = 0.25f } };
            while (!stop.IsCancellationRequested)
            {
                peer.Send("updatePosition", message);
                await Task.Delay(100);
            }
        });

        var dir = Directory.CreateTempSubdirectory("dashline-online-window-");
        try
        {
            string data = Path.Combine(dir.FullName, "data");
            string log = Path.Combine(data, "dashline.log");
            string driver = $$"""
                exec >/dev/null 2>&1
                for i in $(seq 600); do grep -q 'Client Id:' '{{log}}' && break; sleep 0.05; done
                WID=$(xdotool search --sync --name '^Dashline$' | head -1)
                xdotool windowfocus "$WID"; xdotool mousemove 640 600
                sleep 0.3
                xdotool keydown space
                sleep 3
                xdotool keyup space
                sleep 0.5
                xdotool keydown Escape; sleep 0.1; xdotool keyup Escape
                """;
            var (code, stdout, stderr) = GameExecutable.RunUnderXvfbWithDriver(
                driver, "--scene", "online", "--server", server.Address, "--report", "--quit-after", "40", "--data-dir", data);
            stop.Cancel();
            standing.Wait();

            string context = $"exit code {code}\nstdout: {stdout}\nstderr: {stderr}\nlog:\n{(File.Exists(log) ? File.ReadAllText(log) : "(none)")}\nserver:\n{server.Output}";
            Assert.True(code == 0, context);
            string? report = stdout.Split('\n').LastOrDefault(l => l.StartsWith('{'));
            Assert.True(report is not null, "no quit report\n" + context);
            using var json = JsonDocument.Parse(report);
            var online = json.RootElement.GetProperty("online");
            Assert.Equal("Connected", online.GetProperty("state").GetString());
            Assert.Equal(2, online.GetProperty("players").GetInt32());
            var remote = Assert.Single(online.GetProperty("remotes").EnumerateArray().ToList());
            Assert.Equal(7.5, remote.GetProperty("x").GetDouble(), 3);
            Assert.Equal(0.25, remote.GetProperty("y").GetDouble(), 3);

            // What the other player heard of the window's runner: positions under the window's id, going along x.
            string windowId = online.GetProperty("id").GetString()!;
            float farthest = 0f;
            while (queue.TryTake(out var e))
            {
                if (e.Kind == SocketEventKind.Message && e.Text == "updatePosition" && e.Payload.GetProperty("id").GetString() == windowId)
                {
                    farthest = Math.Max(farthest, e.Payload.GetProperty("position").GetProperty("x").GetSingle());
                }
            }

            Assert.True(farthest > 5f, $"the other player saw the window's runner get to x = {farthest}\n" + context);
        }
        finally
        {
            stop.Cancel();
            dir.Delete(recursive: true);
        }
    }
}
