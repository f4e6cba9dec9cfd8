using System.Collections.Concurrent;
using System.Text.Json;

namespace Dashline.Engine.Net;

/// <summary>
/// Hands what a transport hears on its own threads to the main loop. Any thread may add; only the main loop takes,
/// in the order the events were added.
/// </summary>
public sealed class SocketEventQueue
{
    private readonly ConcurrentQueue<SocketEvent> _events = new();

    /// <summary>Events waiting for the main loop.</summary>
    public int Count => _events.Count;

    /// <summary>Reports that attempt <paramref name="attempt"/> connected.</summary>
    public void Opened(int attempt) => _events.Enqueue(new SocketEvent(SocketEventKind.Opened, attempt, string.Empty, default));

    /// <summary>Reports that attempt <paramref name="attempt"/> failed or dropped, and why.</summary>
    public void Closed(int attempt, string reason) => _events.Enqueue(new SocketEvent(SocketEventKind.Closed, attempt, reason, default));

    /// <summary>Reports a server event <paramref name="name"/> with its first argument.</summary>
    public void Message(int attempt, string name, JsonElement payload) =>
        _events.Enqueue(new SocketEvent(SocketEventKind.Message, attempt, name, payload));

    /// <summary>Takes the oldest event; false when none is waiting.</summary>
    public bool TryTake(out SocketEvent socketEvent) => _events.TryDequeue(out socketEvent);
}
