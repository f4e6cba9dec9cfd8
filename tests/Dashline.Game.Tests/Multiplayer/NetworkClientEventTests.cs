/*
 * Feeds the network client scripted server events through a test transport and checks what it
 * makes of them. A test queues events with ServerSends, runs net.Frame() so that the client
 * handles them, and then reads the object table, the player objects, the client's counters and the
 * log. Connection loss is played the same way, with Drop and Accept on the transport and frames
 * run until the client opens its next attempt. NetworkClient.ClientId is static, so the tests that
 * read it send their own register event first.
 */
using System.Numerics;
using Dashline.Engine.Net;
using Dashline.Game.Tests.Services;
using Multiplayer.Networking;

namespace Dashline.Game.Tests.Multiplayer;

public sealed class NetworkClientEventTests
{
    [Fact]
    public void Register_ThenSpawns_GiveTheOwnObjectControlAndTheOthersNot()
    {
        // All four events are handled in one frame, so only their order separates them: "early"
        // comes before the register, while "other" and "me" come after it. Control goes to the
        // spawn whose id equals the registered one.
        using var net = new NetworkTestWorld().Connected();
        net.Transport.ServerSends("spawn", """{"id":"early"}""");
        net.Transport.ServerSends("register", """{"id":"me"}""");
        net.Transport.ServerSends("spawn", """{"id":"other"}""");
        net.Transport.ServerSends("spawn", """{"id":"me"}""");
        net.Frame();

        Assert.Equal("me", NetworkClient.ClientId);
        Assert.True(net.Log.Contains("Client Id: me"));
        Assert.True(net.Log.Contains("Sunucuya bağlanıldı."));
        Assert.True(net.Client.serverObjects["me"].GetIsControlling());
        Assert.False(net.Client.serverObjects["other"].GetIsControlling());
        Assert.Same(net.Client, net.Client.serverObjects["me"].GetSocket());
        Assert.Equal("Player (other)", net.Client.serverObjects["other"].Name);
        // The register that opens a connection clears what an earlier one left; "early" came before it.
        Assert.False(net.Client.serverObjects.ContainsKey("early"));
        // Counts the objects in the world as well as the table entries: were "early" dropped from
        // the table but left in the world, this would be 3.
        Assert.Equal(2, net.PlayerObjects().Count);
    }

    /// <summary>
    /// The third row is the JSON text "a\"b" with its quotes and its escape. Taking out the three
    /// double quotes leaves a\b, so the backslash stays and the text is not unescaped. The fourth
    /// row shows that an id may even be an object: {"n":1} becomes {n:1}.
    /// </summary>
    [Theory]
    [InlineData("\"7\"", "7")]
    [InlineData("7", "7")]
    [InlineData("\"a\\\"b\"", "a\\b")]
    [InlineData("{\"n\":1}", "{n:1}")]
    public void Ids_AreTheirJsonTextWithoutDoubleQuotes(string idJson, string expected)
    {
        using var net = new NetworkTestWorld().Connected();
        // The id goes in as raw JSON, so the row itself decides whether it is a string, a number
        // or an object. With $$ only doubled braces interpolate, and the single ones stay part of
        // the JSON.
        net.Transport.ServerSends("spawn", $$"""{"id":{{idJson}}}""");
        net.Frame();

        Assert.True(net.Client.serverObjects.ContainsKey(expected));
        // The same rule as written for any text: every double quote goes, wherever it stands.
        Assert.Equal(expected, idJson.RemoveQuotes());
    }

    [Fact]
    public void StringAndBareIds_OfTheSameCharacters_NameOneObject()
    {
        // The bare 42 must count as a repeat of "42" and add no object, and the position sent for
        // the bare 42 must reach the object spawned under the string.
        using var net = new NetworkTestWorld().Connected();
        net.Transport.ServerSends("spawn", """{"id":"42"}""");
        net.Transport.ServerSends("spawn", """{"id":42}""");
        net.Transport.ServerSends("updatePosition", """{"id":42,"position":{"x":1.5,"y":2}}""");
        net.Frame();

        Assert.Single(net.PlayerObjects());
        Assert.Equal(new Vector3(1.5f, 2f, 0f), net.Client.serverObjects["42"].Transform.Position);
    }

    [Fact]
    public void UpdatePosition_PlacesAtTheReceivedValuesWithZeroDepth()
    {
        using var net = new NetworkTestWorld().Connected();
        net.Transport.ServerSends("spawn", """{"id":"r"}""");
        net.Frame();
        var remote = net.Client.serverObjects["r"];
        // Starts from a depth of 9, so the check below proves that the update writes 0 into Z and
        // does not merely leave a Z that was 0 already.
        remote.Transform.Position = new Vector3(9f, 9f, 9f);

        net.Transport.ServerSends("updatePosition", """{"id":"r","position":{"x":123.457,"y":-0.001}}""");
        net.Frame();

        Assert.Equal(new Vector3(123.457f, -0.001f, 0f), remote.Transform.Position);
    }

    [Fact]
    public void Disconnect_RemovesObjectAndEntry_AndASecondOneDoesNothing()
    {
        using var net = new NetworkTestWorld().Connected();
        net.Transport.ServerSends("spawn", """{"id":"a"}""");
        net.Transport.ServerSends("spawn", """{"id":"b"}""");
        net.Frame();
        // Held before the disconnect, because afterwards the table no longer leads to the object.
        var a = net.Client.serverObjects["a"].Object;

        net.Transport.ServerSends("disconnect", """{"id":"a"}""");
        net.Frame();
        // Sent a frame later, so it meets a table from which "a" has already gone; "b" must be
        // left alone.
        net.Transport.ServerSends("disconnect", """{"id":"a"}""");
        net.Frame();

        Assert.True(a.IsDestroyed);
        Assert.Equal(new[] { "b" }, net.Client.serverObjects.Keys);
        Assert.Single(net.PlayerObjects());
    }

    [Fact]
    public void RepeatedSpawn_IsIgnored_TheFirstObjectStays()
    {
        using var net = new NetworkTestWorld().Connected();
        net.Transport.ServerSends("spawn", """{"id":"a"}""");
        // Marks the first object between the two spawns. If the second spawn replaced or reset it,
        // the position would no longer be (4, 1, 0).
        net.Transport.ServerSends("updatePosition", """{"id":"a","position":{"x":4,"y":1}}""");
        net.Transport.ServerSends("spawn", """{"id":"a"}""");
        net.Frame();

        var only = Assert.Single(net.PlayerObjects());
        Assert.Same(only, net.Client.serverObjects["a"].Object);
        Assert.Equal(new Vector3(4f, 1f, 0f), only.Transform.Position);
    }

    /// <summary>
    /// Each row is an event name and its payload, where null stands for no payload. The faults are
    /// a missing or wrongly typed field, an unknown id, a payload that is no object, a
    /// 200-character id, and a number too large: 1e39 is beyond the largest float, about 3.4e38. A
    /// new row must be refused exactly once, since the test expects a count of 1.
    /// </summary>
    public static TheoryData<string, string?> BadEvents => new()
    {
        { "updatePosition", """{"id":"a"}""" },
        { "updatePosition", """{"id":"a","position":null}""" },
        { "updatePosition", """{"id":"a","position":[1,2]}""" },
        { "updatePosition", """{"id":"a","position":{"x":"1","y":2}}""" },
        { "updatePosition", """{"id":"a","position":{"x":1}}""" },
        { "updatePosition", """{"id":"a","position":{"x":1e39,"y":0}}""" },
        { "updatePosition", """{"id":"nobody","position":{"x":1,"y":2}}""" },
        { "updatePosition", """{"position":{"x":1,"y":2}}""" },
        { "updatePosition", "[1,2]" },
        { "updatePosition", "\"a\"" },
        { "updatePosition", null },
        { "spawn", "{}" },
        { "spawn", "5" },
        { "spawn", $$"""{"id":"{{new string('x', 200)}}"}""" },
        { "disconnect", """{"id":"nobody"}""" },
        { "disconnect", null },
        { "register", """{"name":"me"}""" },
    };

    [Theory]
    [MemberData(nameof(BadEvents))]
    public void BadServerEvents_ChangeNothing_AndThrowNothing(string name, string? json)
    {
        // Builds a known good state first, so that any effect of the bad event shows: a changed
        // id, a lost or added entry, or a move away from (3, 4).
        using var net = new NetworkTestWorld().Connected();
        net.Transport.ServerSends("register", """{"id":"me"}""");
        net.Transport.ServerSends("spawn", """{"id":"a"}""");
        net.Transport.ServerSends("updatePosition", """{"id":"a","position":{"x":3,"y":4}}""");
        net.Frame();

        net.Transport.ServerSends(name, json);
        net.Frame();

        Assert.Equal("me", NetworkClient.ClientId);
        Assert.Equal(new[] { "a" }, net.Client.serverObjects.Keys);
        Assert.Equal(new Vector3(3f, 4f, 0f), net.Client.serverObjects["a"].Transform.Position);
        Assert.Single(net.PlayerObjects());
        // Exactly 1 also shows that the three good events of the set-up were not counted as bad.
        Assert.Equal(1, net.Client.BadEvents);
    }

    [Fact]
    public void ADroppedConnection_KeepsObjects_DropsOutgoingPositions_AndRetriesWithGrowingDelaysUpToTheCap()
    {
        // With a first delay of 0.5 s and a cap of 4 s, the waits double as 0.5, 1, 2, 4 and then
        // stay at 4.
        using var net = new NetworkTestWorld().Connected();
        net.Client.reconnectDelay = 0.5f;
        net.Client.reconnectDelayMax = 4f;
        net.Transport.ServerSends("register", """{"id":"me"}""");
        net.Transport.ServerSends("spawn", """{"id":"other"}""");
        net.Transport.ServerSends("spawn", """{"id":"me"}""");
        net.Transport.ServerSends("updatePosition", """{"id":"other","position":{"x":5,"y":0}}""");
        net.Frame();
        var own = net.Client.serverObjects["me"];
        net.Frame();

        net.Transport.Drop();
        net.Frame();
        Assert.Equal(SocketConnectionState.Reconnecting, net.Client.State);
        Assert.Equal(2, net.PlayerObjects().Count);
        Assert.Equal(new Vector3(5f, 0f, 0f), net.Client.serverObjects["other"].Transform.Position);

        // The own runner keeps moving while offline: nothing is sent and nothing piles up.
        int sentBefore = net.Transport.Sent.Count;
        var times = new List<double>();
        int attempts = net.Transport.Attempts.Count;
        // 1800 frames are 30 s of game time, enough for the delays to reach the cap and repeat
        // there.
        for (int frame = 0; frame < 60 * 30; frame++)
        {
            own.Transform.Position += new Vector3(0.1f, 0f, 0f);
            net.Frame();
            // A higher count means that the client has just opened an attempt. Its time is noted
            // and it is refused at once, which starts the next and longer wait.
            if (net.Transport.Attempts.Count != attempts)
            {
                attempts = net.Transport.Attempts.Count;
                times.Add(net.World.Time.UnscaledTime);
                net.Transport.Drop("refused");
            }
        }

        Assert.Equal(sentBefore, net.Transport.Sent.Count);
        // The runner moves in each of the 1800 frames, so nearly every one must count a dropped
        // position; two frames of slack are allowed.
        Assert.True(net.Client.DroppedEmits >= 60 * 30 - 2);
        var gaps = new List<double>();
        for (int i = 1; i < times.Count; i++)
        {
            // The first gap lies between the first and second retries, so it measures the second
            // delay, 1 s. The opening 0.5 s comes before times[0] and is not measured.
            gaps.Add(times[i] - times[i - 1]);
        }

        // 1, 2, 4, then 4 s at the cap, each varied by at most a fifth.
        Assert.InRange(gaps[0], 0.8, 1.2 + (2.0 / 60.0));
        // The limits are 2 s less and plus a fifth, with two frames on top because attempts are
        // only seen at whole frames.
        Assert.InRange(gaps[1], 1.6, 2.4 + (2.0 / 60.0));
        for (int i = 2; i < gaps.Count; i++)
        {
            Assert.InRange(gaps[i], 3.2, 4.8 + (2.0 / 60.0));
        }

        // Back: the new register clears the table, the server's spawns fill it with no duplicate.
        net.Frame();
        // The last attempt seen was refused, so frames run until the client opens another one for
        // Accept to answer.
        while (net.Transport.Attempts.Count == attempts)
        {
            net.Frame();
        }

        net.Transport.Accept();
        net.Transport.ServerSends("register", """{"id":"me2"}""");
        net.Transport.ServerSends("spawn", """{"id":"other2"}""");
        net.Transport.ServerSends("spawn", """{"id":"me2"}""");
        net.Frame();
        Assert.Equal(SocketConnectionState.Connected, net.Client.State);
        // Only the new ids may remain: the second register has cleared "me" and "other", which
        // were kept all through the outage.
        Assert.Equal(new[] { "other2", "me2" }, net.Client.serverObjects.Keys);
        Assert.Equal(2, net.PlayerObjects().Count);
        Assert.True(net.Client.serverObjects["me2"].GetIsControlling());
    }

    [Fact]
    public void EachAttempt_CarriesTheLoginsTokenWhileLoggedIn_AndNoneBeforeOrAfter()
    {
        // Left unconnected, so that the first frame below makes the first attempt and its token
        // can be checked. Delay and cap are both 0.1 s, so the waits do not grow and each retry
        // falls well within the helper's 60 frames.
        using var net = new NetworkTestWorld();
        net.Client.reconnectDelay = 0.1f;
        net.Client.reconnectDelayMax = 0.1f;
        var accounts = GameAccounts.Of(net.World);
        accounts.Web = new FakeWebClient { Respond = static _ => (200, FakeWebClient.Json("""{"user_id":"u1","access_token":"tok-5ecret","expires_in":600}""")) };
        accounts.Prompt = new ScriptedPrompt();

        // Not logged in: the first attempt sends no token.
        net.Frame();
        Assert.Equal([null], net.Transport.Tokens);

        // Keeps the login's result only so that a failed assertion can print it.
        LoginResult? login = null;
        accounts.LogInWithReadPermissions(["public_profile"], r => login = r);
        net.Frame();
        Assert.True(accounts.IsLoggedIn, login?.ToString());

        // The retry after a drop asks afresh: now it carries the token; after a logout it carries none again.
        RetryAfterADrop(net);
        Assert.Equal("tok-5ecret", net.Transport.Tokens[^1]);
        accounts.LogOut();
        RetryAfterADrop(net);
        Assert.Null(net.Transport.Tokens[^1]);
        // Checked last, so it covers the log of the login, both retries and the logout.
        Assert.DoesNotContain(net.Log.Lines, l => l.Contains("tok-5ecret", StringComparison.Ordinal));
    }

    /// <summary>
    /// Drops the current attempt and runs frames until the client opens the next one, giving up
    /// after 60 frames, or one second. The retry delay must therefore be well under a second. The
    /// new attempt is left unanswered, so a second call drops one that was never accepted.
    /// </summary>
    private static void RetryAfterADrop(NetworkTestWorld net)
    {
        int attempts = net.Transport.Attempts.Count;
        net.Transport.Drop();
        for (int frame = 0; frame < 60 && net.Transport.Attempts.Count == attempts; frame++)
        {
            net.Frame();
        }

        Assert.Equal(attempts + 1, net.Transport.Attempts.Count);
    }

    [Fact]
    public void EventsOfAnAttemptAlreadyGivenUp_AreIgnored()
    {
        using var net = new NetworkTestWorld().Connected();
        // Taken before the drop, so that the spawn below can carry the number of the abandoned
        // attempt. A client that ignored the number would create "ghost" while it waits to
        // reconnect.
        int old = net.Transport.CurrentAttempt;
        net.Transport.Drop();
        net.Frame();

        net.Transport.ServerSends("spawn", """{"id":"ghost"}""", attempt: old);
        net.Frame();

        Assert.Empty(net.Client.serverObjects);
        Assert.Equal(SocketConnectionState.Reconnecting, net.Client.State);
    }

    [Fact]
    public void ABadAddress_IsLogged_AndTheClientStaysOffline()
    {
        using var net = new NetworkTestWorld();
        net.Client.serverAddress = "localhost:3000";
        net.Frame();

        Assert.Equal(SocketConnectionState.Offline, net.Client.State);
        Assert.Empty(net.Transport.Attempts);
        Assert.True(net.Log.Contains("'localhost:3000' is not an http"));
    }
}
