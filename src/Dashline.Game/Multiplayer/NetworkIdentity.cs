using Dashline.Engine.Scenes;

namespace Multiplayer.Networking;

/// <summary>
/// Which player a networked object stands for, whether this client controls it, and the client it talks through.
/// </summary>
public sealed class NetworkIdentity : Component
{
    /// <summary>The server id of the player this object stands for.</summary>
    [GreyOut]
    public string id = string.Empty;

    /// <summary>True when <see cref="id"/> is this client's own id; false from creation until <see cref="SetControllerID"/>.</summary>
    [GreyOut]
    public bool isControlling;

    /// <summary>The client this object's events are sent through.</summary>
    public NetworkClient? socket;

    /// <summary>Stores the id; the object is controlling exactly when it equals <see cref="NetworkClient.ClientId"/> (never while that is empty).</summary>
    public void SetControllerID(string newId)
    {
        ArgumentNullException.ThrowIfNull(newId);
        id = newId;
        isControlling = NetworkClient.ClientId.Length > 0 && string.Equals(NetworkClient.ClientId, newId, StringComparison.Ordinal);
    }

    /// <summary>Stores the client this object talks through.</summary>
    public void SetSocketReference(NetworkClient client) => socket = client;

    /// <summary>The server id.</summary>
    public string GetID() => id;

    /// <summary>Whether this client controls the object.</summary>
    public bool GetIsControlling() => isControlling;

    /// <summary>The client this object talks through.</summary>
    public NetworkClient? GetSocket() => socket;
}
