/*
 * Runs the login chain over real HTTP, with a LoginTestWorld as the client side and its scripted
 * prompt in place of the dialog. The constructor starts a server only when
 * GameServerProcess.Missing is null; the GameServerFact tests depend on that, while the plain Fact
 * aims at a port where nothing listens. Each test loads the entry scene, calls CallFBLogin and
 * runs frames until the outcome shows. FacebookOperation.Friends is static and outlives a world,
 * so the tests that log in set it back to null at their end.
 */
using Dashline.Engine.Net;
using Dashline.Game.Economy;
using Dashline.Game.Tests.Multiplayer;
using Dashline.Tests.Shared;

namespace Dashline.Game.Tests.Services;

/// <summary>The login chain against the bundled game server, started on a free loopback port for each test.</summary>
public sealed class LoginServerTests : IDisposable
{
    private readonly GameServerProcess? _server;

    public LoginServerTests()
    {
        if (GameServerProcess.Missing is null)
        {
            _server = GameServerProcess.Start();
        }
    }

    public void Dispose() => _server?.Dispose();

    [GameServerFact]
    public void ANewAccount_LogsIn_AndTheMenuOpensWithItsNameAndGeneratedPicture_ThenARestartGoesStraightToTheMenu()
    {
        using var t = new LoginTestWorld(HttpWebClient.Shared, _server!.Address);
        t.Prompt.Answer = new LoginCredentials("Grace Hopper", "cobol-59");
        t.LoadEntry();
        t.Operation.CallFBLogin();
        // Waits for either outcome: success changes the scene, failure drops Busy. A failed login
        // therefore ends the wait early, and the scene check below tells the two apart.
        t.FramesUntil(() => t.World.ActiveSceneIndex == 1 || !t.Operation.Busy);

        Assert.Equal(1, t.World.ActiveSceneIndex);
        Assert.Matches("^[0-9a-f]{16}$", t.Id);
        Assert.Equal("Grace Hopper", t.Prefs.GetString(PreferenceKeys.PlayerName));
        Assert.Equal("Grace Hopper", t.Prefs.GetString(PreferenceKeys.FacebookUserName));
        var picture = t.StoredPicture()!;
        Assert.Equal((160, 160), (picture.Width, picture.Height));
        Assert.Empty(FacebookOperation.Friends!);
        Assert.DoesNotContain(t.Log.Lines, l => l.Contains("cobol-59", StringComparison.Ordinal));

        // Back on the entry scene with the id stored: straight on to the menu, nothing asked.
        t.World.LoadSceneNow(0);
        t.Frames(3);
        Assert.Equal(1, t.World.ActiveSceneIndex);
        FacebookOperation.Friends = null;
    }

    [GameServerFact]
    public void AWrongPasswordForATakenName_StaysOnTheEntryScene()
    {
        // The first world takes the name and is disposed before the second opens with its own
        // folder and preferences, so only the server remembers "Alan". The second login as "alan"
        // must meet the same account, which shows that case does not separate names.
        using (var first = new LoginTestWorld(HttpWebClient.Shared, _server!.Address))
        {
            first.Prompt.Answer = new LoginCredentials("Alan", "enigma-1");
            first.LoadEntry();
            first.Operation.CallFBLogin();
            first.FramesUntil(() => first.World.ActiveSceneIndex == 1 || !first.Operation.Busy);
            Assert.Equal(1, first.World.ActiveSceneIndex);
        }

        using var t = new LoginTestWorld(HttpWebClient.Shared, _server.Address);
        t.Prompt.Answer = new LoginCredentials("alan", "enigma-2");
        t.LoadEntry();
        t.Operation.CallFBLogin();
        t.FramesUntil(() => !t.Operation.Busy);

        Assert.Equal(0, t.World.ActiveSceneIndex);
        Assert.Equal("Wrong password for this name.", t.Status);
        Assert.False(t.Prefs.HasKey(PreferenceKeys.FacebookUserId));
        FacebookOperation.Friends = null;
    }

    [Fact]
    public void AServerThatIsNotThere_LeavesThePlayerOnTheEntryScene()
    {
        // The prompt keeps its default credentials here, so the failure comes from the connection
        // and not from a cancel.
        using var t = new LoginTestWorld(HttpWebClient.Shared, "http://127.0.0.1:" + FreePort());
        t.LoadEntry();
        t.Operation.CallFBLogin();
        t.FramesUntil(() => !t.Operation.Busy);

        Assert.Equal(0, t.World.ActiveSceneIndex);
        Assert.StartsWith("The game server cannot be reached", t.Status, StringComparison.Ordinal);
    }

    /// <summary>
    /// Binding to port 0 lets the system pick an unused port; stopping the listener leaves nobody
    /// there to accept a connection.
    /// </summary>
    private static int FreePort()
    {
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
