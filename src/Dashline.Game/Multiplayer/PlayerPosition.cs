namespace Multiplayer.Networking;

/// <summary>
/// The outgoing "updatePosition" message: the sender (never filled in by this client, so its texts stay empty; the
/// server relays the position under the sender's id) and its position.
/// </summary>
public sealed class PlayerPosition
{
    /// <summary>The sender.</summary>
    public Player player = new();

    /// <summary>The sender's position.</summary>
    public Position position = new();
}
