/*
 * Checks how network reachability is decided without depending on the machine that runs the tests.
 * Interface types and states go in as plain values or through a fake NetworkInterface, mode names
 * as text, and only the two forced modes are asked for an answer, because what Auto says depends
 * on the machine.
 */
using System.Net.NetworkInformation;
using Dashline.Engine.Net;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Tests.Net;

public class NetworkReachabilityTests
{
    [Theory]
    [InlineData(NetworkInterfaceType.Ethernet, OperationalStatus.Up, true)]
    [InlineData(NetworkInterfaceType.Wireless80211, OperationalStatus.Up, true)]
    [InlineData(NetworkInterfaceType.Loopback, OperationalStatus.Up, false)]
    [InlineData(NetworkInterfaceType.Ethernet, OperationalStatus.Down, false)]
    [InlineData(NetworkInterfaceType.Ethernet, OperationalStatus.Dormant, false)]
    public void AnInterfaceCounts_OnlyWhenUpAndNotTheLoopback(NetworkInterfaceType type, OperationalStatus status, bool usable)
    {
        Assert.Equal(usable, SystemNetworkReachability.IsUsable(type, status));
        // The loopback comes first and is up, so the list counts only if the second interface
        // does: a scan that stopped at the first entry would miss the Ethernet behind it, and one
        // that counted the loopback would accept a Down Ethernet.
        Assert.Equal(usable, SystemNetworkReachability.AnyUsable(new[] { new FakeInterface(NetworkInterfaceType.Loopback, OperationalStatus.Up), new FakeInterface(type, status) }));
    }

    [Theory]
    [InlineData("auto", NetworkMode.Auto)]
    [InlineData(" Online ", NetworkMode.Online)]
    [InlineData("OFFLINE", NetworkMode.Offline)]
    public void Modes_ReadFromText(string text, NetworkMode mode)
    {
        // Surrounding spaces and letter case must not matter, as " Online " and "OFFLINE" show.
        Assert.True(NetworkReachability.TryParseMode(text, out var read));
        Assert.Equal(mode, read);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("wifi")]
    public void UnknownModes_AreRefused(string? text) => Assert.False(NetworkReachability.TryParseMode(text, out _));

    [Fact]
    public void ForcedModes_IgnoreTheMachine_AndAWorldWithoutOneIsOnline()
    {
        Assert.True(NetworkReachability.For(NetworkMode.Online).IsReachable);
        Assert.False(NetworkReachability.For(NetworkMode.Offline).IsReachable);
        using var world = new World();
        Assert.True(world.Network.IsReachable);
    }

    private sealed class FakeInterface : NetworkInterface
    {
        public FakeInterface(NetworkInterfaceType type, OperationalStatus status)
        {
            NetworkInterfaceType = type;
            OperationalStatus = status;
        }

        public override NetworkInterfaceType NetworkInterfaceType { get; }

        public override OperationalStatus OperationalStatus { get; }
    }
}
