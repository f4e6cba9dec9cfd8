using System.Text.Json;

namespace Dashline.Engine.Net;

/// <summary>
/// One thing that happened on a connection, as a transport queues it from its own thread for the main loop.
/// <see cref="Attempt"/> names the connection attempt it belongs to, so news from an attempt that was already given
/// up is recognised and dropped.
/// </summary>
public readonly struct SocketEvent
{
    /// <summary>Makes an event.</summary>
    public SocketEvent(SocketEventKind kind, int attempt, string text, JsonElement payload)
    {
        Kind = kind;
        Attempt = attempt;
        Text = text;
        Payload = payload;
    }

    /// <summary>What happened.</summary>
    public SocketEventKind Kind { get; }

    /// <summary>The connection attempt that reported it.</summary>
    public int Attempt { get; }

    /// <summary>The event name (<see cref="SocketEventKind.Message"/>) or the reason (<see cref="SocketEventKind.Closed"/>).</summary>
    public string Text { get; }

    /// <summary>The event's first argument; <see cref="JsonValueKind.Undefined"/> when it had none.</summary>
    public JsonElement Payload { get; }
}
