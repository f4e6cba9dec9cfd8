/*
 * Runs one scenario against a real server process: the game's client logs in and takes a room,
 * then a logged-in mate and a stranger without a token join it. Each player's friends are then
 * read back over HTTP, and once more through the game's own request. Wait drives it all by running
 * world frames and draining the peers' queues until a condition holds. The order matters: login,
 * then connection, then the other racers.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Dashline.Engine.Net;
using Dashline.Game.Tests.Services;
using Dashline.Tests.Shared;
using Multiplayer.Networking;

namespace Dashline.Game.Tests.Multiplayer;

/// <summary>
/// Friends are made on the real game server: players whose socket handshake carries their login's token and who
/// share a room become each other's friends. The game's client logs in through <see cref="GameAccounts"/>; the other
/// racers are bare transports (this process has one <see cref="NetworkClient.ClientId"/>). Waits pump frames until
/// the expected answer has come; they never judge by how long that took.
/// </summary>
public sealed class FriendsServerTests
{
    /// <summary>
    /// Only bounds a wait that fails; a wait that succeeds ends as soon as its condition holds.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private static readonly HttpClient s_http = new();

    [GameServerFact]
    public void TwoLoggedInRacersInOneRoom_BecomeEachOthersFriends_AndARacerWithoutATokenStillJoins()
    {
        using var server = GameServerProcess.Start();
        using var net = new NetworkTestWorld(server.Address);
        // The client must not connect by itself: the handshake carries the login's token, so it
        // has to come after the login.
        net.Client.autoConnect = false;
        var accounts = GameAccounts.Of(net.World);
        accounts.ServerAddress = server.Address;
        accounts.Prompt = new ScriptedPrompt { Answer = new LoginCredentials("Katherine Johnson", "orbit-1962") };
        LoginResult? login = null;
        net.Frame();
        accounts.LogInWithReadPermissions(["public_profile", "user_friends"], r => login = r);
        Wait(net, () => login is not null, "the game's login");
        Assert.True(accounts.IsLoggedIn, login!.ToString());
        string myId = JsonDocument.Parse(login.RawResult).RootElement.GetProperty("user_id").GetString()!;

        var (mateId, mateToken) = LogIn(server.Address, "Dorothy Vaughan", "fortran-61");
        using var mate = new Peer();
        using var stranger = new Peer();

        net.Client.Connect();
        // One spawned object is the client itself; with the mate and the stranger it becomes
        // three.
        Wait(net, () => net.Client.serverObjects.Count == 1, "the game's client in a room");
        mate.Open(server.Address, mateToken);
        stranger.Open(server.Address, null);
        // The two peers are passed along so that their queues are drained; that is how the
        // stranger gets its Id.
        Wait(net, () => net.Client.serverObjects.Count == 3, "the mate and the stranger spawned", mate, stranger);

        // The stranger raced too, anonymously: it has its id, and nobody's friends list names it.
        Assert.NotEmpty(stranger.Id);
        Assert.Contains(stranger.Id, net.Client.serverObjects.Keys);
        // Each try is a fresh request, because the friendship may be recorded later than the spawn
        // is seen.
        Wait(net, () => FriendIds(server.Address, mateToken).Contains(myId), "the mate's friends to hold the game's player");
        string myToken = accounts.AccessToken!;
        Wait(net, () => FriendIds(server.Address, myToken).Contains(mateId), "the game's player's friends to hold the mate");
        // Exactly one entry each, so the stranger is in neither list.
        Assert.Equal([mateId], FriendIds(server.Address, myToken));
        Assert.Equal([myId], FriendIds(server.Address, mateToken));

        // The game's own friends request sees the mate as well.
        GraphResult? friends = null;
        accounts.API("/me/friends?fields=id,first_name", "GET", r => friends = r);
        Wait(net, () => friends is not null, "the game's friends request");
        Assert.Contains(mateId, friends!.RawResult, StringComparison.Ordinal);
        // Access tokens must not leak into the client's log or the server's output. The mate's
        // token never passes through the game's client, so only the server's output is checked for
        // it.
        Assert.DoesNotContain(net.Log.Lines, l => l.Contains(myToken, StringComparison.Ordinal));
        Assert.DoesNotContain(myToken, server.Output, StringComparison.Ordinal);
        Assert.DoesNotContain(mateToken, server.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Logs in with a plain blocking request, not through GameAccounts, so the game's own login
    /// stays untouched. The response text serves as the failure message.
    /// </summary>
    private static (string Id, string Token) LogIn(string server, string name, string password)
    {
        string body = JsonSerializer.Serialize(new Dictionary<string, string> { ["username"] = name, ["password"] = password });
        using var content = new StringContent(body, Encoding.UTF8, "application/json");
        using var response = s_http.PostAsync(server + GameAccounts.LoginPath, content).GetAwaiter().GetResult();
        string text = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        Assert.True(response.IsSuccessStatusCode, text);
        var answer = JsonDocument.Parse(text).RootElement;
        return (answer.GetProperty("user_id").GetString()!, answer.GetProperty("access_token").GetString()!);
    }

    /// <summary>
    /// Asks the server whose friends the token's owner has. It blocks, so as a Wait condition it
    /// holds up the frame until the answer is in.
    /// </summary>
    private static List<string> FriendIds(string server, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, server + "/api/me/friends");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = s_http.Send(request);
        string text = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        Assert.True(response.IsSuccessStatusCode, text);
        var ids = new List<string>();
        foreach (var row in JsonDocument.Parse(text).RootElement.GetProperty("data").EnumerateArray())
        {
            ids.Add(row.GetProperty("id").GetString()!);
        }

        return ids;
    }

    /// <summary>
    /// The condition is tested before the first frame, so one that already holds costs nothing. On
    /// timeout the exception names what was awaited and includes the client's log.
    /// </summary>
    private static void Wait(NetworkTestWorld net, Func<bool> done, string what, params Peer[] peers)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > Patience)
            {
                throw new TimeoutException($"Waited {Patience.TotalSeconds} s for {what}.\n" + string.Join('\n', net.Log.Lines));
            }

            net.Frame();
            foreach (var peer in peers)
            {
                peer.Drain();
            }

            // Gives the sockets' threads the machine between frames; the wait ends on the answer, not on a time.
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// A racer made of a transport and its queue alone. The transport puts events into the queue,
    /// and nothing is read from it until the test calls Drain.
    /// </summary>
    private sealed class Peer : IDisposable
    {
        private readonly SocketIOClientTransport _transport = new();
        private readonly SocketEventQueue _queue = new();

        public string Id { get; private set; } = string.Empty;

        /// <summary>
        /// The attempt number is fixed at 1, as each peer opens a single connection.
        /// </summary>
        public void Open(string address, string? token) => _transport.Open(new Uri(address), TimeSpan.FromSeconds(5), _queue, 1, token);

        /// <summary>
        /// Empties the queue but keeps only the id from the register event; Id stays empty until
        /// that has been drained.
        /// </summary>
        public void Drain()
        {
            while (_queue.TryTake(out var e))
            {
                if (e.Kind == SocketEventKind.Message && e.Text == NetworkClient.RegisterEvent)
                {
                    Id = e.Payload.GetProperty("id").GetString()!;
                }
            }
        }

        public void Dispose() => _transport.Dispose();
    }
}
