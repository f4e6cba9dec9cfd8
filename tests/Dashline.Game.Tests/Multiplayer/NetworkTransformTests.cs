/*
 * Drives a NetworkTransform through whole client frames and counts what reaches the fake
 * transport. Most cases start from Controlling, which registers and spawns an object this client
 * owns, then note the number of messages already sent and compare against it after further frames.
 * Together they pin when an owned object sends (on movement, or once a second at rest), what
 * silences it, and how coordinates are rounded on the wire.
 */
using System.Numerics;
using Multiplayer.Networking;

namespace Dashline.Game.Tests.Multiplayer;

public sealed class NetworkTransformTests
{
    public static TheoryData<int> FrameRates => new() { 30, 60, 144, 240 };

    /// <summary>
    /// Register goes out before spawn because an object spawned first would not count as this
    /// client's own and would never send, as a later test shows.
    /// </summary>
    private static (NetworkTestWorld Net, NetworkIdentity Own) Controlling(int fps)
    {
        var net = new NetworkTestWorld { Dt = 1f / fps }.Connected();
        net.Transport.ServerSends("register", """{"id":"me"}""");
        net.Transport.ServerSends("spawn", """{"id":"me"}""");
        net.Frame();

        // The spawned object's start step.
        net.Frame();
        return (net, net.Client.serverObjects["me"]);
    }

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void AtRest_SendsOncePerSecondOfGameTime_AndMovingSendsEveryFrameAndResetsTheCount(int fps)
    {
        var (net, own) = Controlling(fps);
        using var _ = net;
        int start = net.Transport.Sent.Count;

        // 3.5 s at rest: keep-alives at 1, 2 and 3 s.
        for (int i = 0; i < (int)(3.5 * fps); i++)
        {
            net.Frame();
        }

        Assert.Equal(3, net.Transport.Sent.Count - start);

        // Ten moving frames: ten messages, the last one at the new place.
        for (int i = 0; i < 10; i++)
        {
            own.Transform.Position += new Vector3(0.01f, 0f, 0f);
            net.Frame();
        }

        Assert.Equal(13, net.Transport.Sent.Count - start);

        // Moving reset the count: nothing until a full second after the last move.
        for (int i = 0; i < fps - 2; i++)
        {
            net.Frame();
        }

        Assert.Equal(13, net.Transport.Sent.Count - start);
        // Two frames short of a second has passed so far; these three cross the mark with a frame
        // to spare (at 60 fps, 58 + 3 = 61), so float error in the summed time cannot decide the
        // result.
        for (int i = 0; i < 3; i++)
        {
            net.Frame();
        }

        Assert.Equal(14, net.Transport.Sent.Count - start);
        Assert.All(net.Transport.Sent, m => Assert.Equal("updatePosition", m.Name));
    }

    [Fact]
    public void AMoveBelowTheTolerance_IsNoMove()
    {
        var (net, own) = Controlling(60);
        using var _ = net;
        // Thirty frames at 60 fps last half a second, too short for a keep-alive to be mistaken
        // for a move.
        int start = net.Transport.Sent.Count;
        // Back and forth by 5 µm (a squared distance of 2.5e-11) from where movement was last seen.
        for (int i = 0; i < 30; i++)
        {
            own.Transform.Position += new Vector3(i % 2 == 0 ? 5e-6f : -5e-6f, 0f, 0f);
            net.Frame();
        }

        Assert.Equal(start, net.Transport.Sent.Count);
    }

    [Fact]
    public void WhileGameTimeStandsStill_NothingIsSent_EvenAKeepAlive()
    {
        var (net, own) = Controlling(60);
        using var _ = net;
        net.World.Time.TimeScale = 0f;
        int start = net.Transport.Sent.Count;
        // At normal speed 300 frames would be 5 s, enough for several keep-alives.
        for (int i = 0; i < 300; i++)
        {
            net.Frame();
        }

        Assert.Equal(start, net.Transport.Sent.Count);
    }

    [Fact]
    public void RemoteObjects_AndObjectsSpawnedBeforeRegister_NeverSend_AndGetNoUpdates()
    {
        using var net = new NetworkTestWorld().Connected();
        net.Transport.ServerSends("spawn", """{"id":"me"}""");
        net.Transport.ServerSends("spawn", """{"id":"other"}""");
        net.Frame();
        // The id is set only after both objects exist, so a matching id must not turn sending on
        // afterwards.
        NetworkClient.ClientId = "me";
        foreach (var identity in net.Client.serverObjects.Values)
        {
            identity.Transform.Position = new Vector3(1f, 2f, 3f);
        }

        for (int i = 0; i < 120; i++)
        {
            net.Frame();
        }

        Assert.Empty(net.Transport.Sent);
        Assert.All(net.Client.serverObjects.Values, i => Assert.False(i.GetComponent<NetworkTransform>()!.Enabled));
    }

    [Fact]
    public void TheMessage_CarriesFullScaleCoordinatesRoundedToAThousandth_AndAnEmptyPlayer()
    {
        var (net, own) = Controlling(60);
        using var _ = net;
        own.Transform.Position = new Vector3(123.45678f, -0.0625f, 7f);
        net.Frame();

        // -0.0625 is -62.5 thousandths, and the half goes to the even -62. The depth of 7 does not
        // appear.
        Assert.Equal("""{"player":{"username":"","id":"","facebookuserid":""},"position":{"x":123.457,"y":-0.062}}""", net.Transport.Sent[^1].Json);
    }

    /// <summary>
    /// 0.0625 and 0.1875 are exact in binary, so they are true halves: 62.5 goes down to 62 and
    /// 187.5 up to 188.
    /// </summary>
    [Theory]
    [InlineData(0.0625f, 0.062f)]
    [InlineData(0.1875f, 0.188f)]
    [InlineData(-0.0625f, -0.062f)]
    [InlineData(1234.5f, 1234.5f)]
    [InlineData(-7.00049f, -7f)]
    [InlineData(2.0006f, 2.001f)]
    public void WireCoordinates_AreRoundedToAThousandthWithHalvesToEven(float value, float expected)
    {
        Assert.Equal(expected, NetworkTransform.WireCoordinate(value));
    }
}
