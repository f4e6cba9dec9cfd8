using System.Text.Json;
using Dashline.Engine.Net;

namespace Dashline.Game.Tests.Multiplayer;

/// <summary>A transport the test drives: it records what the client asks for and lets the test play the server.</summary>
internal sealed class FakeTransport : ISocketTransport
{
    private SocketEventQueue? _queue;

    /// <summary>Game time (unscaled) of every connection attempt, as the test's clock read when it was made.</summary>
    public List<int> Attempts { get; } = new();

    /// <summary>The access token handed to every connection attempt (null for none).</summary>
    public List<string?> Tokens { get; } = new();

    /// <summary>Each message sent: event name and the payload's JSON text at the moment of sending.</summary>
    public List<(string Name, string Json)> Sent { get; } = new();

    /// <summary>Whether a connection is up as far as this transport knows.</summary>
    public bool IsOpen { get; private set; }

    public int Closes { get; private set; }

    public int CurrentAttempt => Attempts.Count == 0 ? 0 : Attempts[^1];

    public void Open(Uri address, TimeSpan timeout, SocketEventQueue events, int attempt, string? accessToken = null)
    {
        _queue = events;
        Attempts.Add(attempt);
        Tokens.Add(accessToken);
    }

    public bool Send(string eventName, object payload)
    {
        if (!IsOpen)
        {
            return false;
        }

        Sent.Add((eventName, JsonSerializer.Serialize(payload, payload.GetType(), new JsonSerializerOptions { IncludeFields = true })));
        return true;
    }

    public void Close()
    {
        IsOpen = false;
        Closes++;
    }

    public void Dispose() => Close();

    /// <summary>The server accepts the latest attempt.</summary>
    public void Accept()
    {
        IsOpen = true;
        _queue!.Opened(CurrentAttempt);
    }

    /// <summary>The latest attempt fails, or the connection drops.</summary>
    public void Drop(string reason = "transport close")
    {
        IsOpen = false;
        _queue!.Closed(CurrentAttempt, reason);
    }

    /// <summary>The server sends <paramref name="name"/> with <paramref name="json"/> as its payload (null: none).</summary>
    public void ServerSends(string name, string? json, int? attempt = null)
    {
        var payload = json is null ? default : JsonDocument.Parse(json).RootElement.Clone();
        _queue!.Message(attempt ?? CurrentAttempt, name, payload);
    }
}
