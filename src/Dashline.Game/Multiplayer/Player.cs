namespace Multiplayer.Networking;

/// <summary>A player as the wire names one: display name, server id and Facebook user id, written in this order.</summary>
public sealed class Player
{
    /// <summary>The player's display name.</summary>
    public string username = string.Empty;

    /// <summary>The server's id of the player.</summary>
    public string id = string.Empty;

    /// <summary>The player's Facebook user id.</summary>
    public string facebookuserid = string.Empty;
}
