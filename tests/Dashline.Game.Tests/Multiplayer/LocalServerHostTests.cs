using System.Diagnostics;
using Dashline.Engine.Net;
using Multiplayer.Networking;

namespace Dashline.Game.Tests.Multiplayer;

[Collection(DefaultServerAddressCollection.Name)]
public sealed class LocalServerHostTests
{
    /// <summary>A fact that hosts on the default address; skipped, saying why, where this machine cannot.</summary>
    private sealed class HostableFactAttribute : FactAttribute
    {
        public HostableFactAttribute()
        {
            if (LocalServerHost.WhyNot(SocketIOComponent.DefaultServerAddress) is string why)
            {
                Skip = $"hosting a game is not possible here: {why}";
            }
        }
    }

    [HostableFact]
    public void HostingStartsTheBundledServer_TheClientJoinsIt_AndQuittingStopsIt()
    {
        using (var net = new NetworkTestWorld(SocketIOComponent.DefaultServerAddress))
        {
            net.Client.reconnectDelay = 0.1f;
            var host = net.World.CreateObject(LocalServerHost.ObjectName).AddComponent<LocalServerHost>();
            Assert.True(host.StartServer());
            var watch = Stopwatch.StartNew();
            while (net.Client.serverObjects.Count == 0)
            {
                Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "the client never joined the hosted server\n" + string.Join('\n', net.Log.Lines));
                net.Frame();

                // Waits for the child process and the socket; the loop ends on the spawn, not on a time.
                Thread.Sleep(2);
            }

            Assert.True(host.IsRunning);
            Assert.True(net.Log.Contains("Game server: dashline-server: listening on http://127.0.0.1:3000"));
        }

        // The world is gone (as at quit): so is the server, and the address is free again.
        Assert.False(LocalServerHost.SomethingListens(new Uri(SocketIOComponent.DefaultServerAddress)));
    }

    [Theory]
    [InlineData("http://127.0.0.1:4000", "hosting is for the default address only")]
    [InlineData("http://example.invalid:3000", "hosting is for the default address only")]
    public void HostingIsOnlyOffered_ForTheDefaultLoopbackAddress(string address, string why)
    {
        Assert.Equal(why, LocalServerHost.WhyNot(address));
    }
}
