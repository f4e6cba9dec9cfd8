namespace Dashline.Engine.Net;

/// <summary>Where a <see cref="SocketIOComponent"/>'s connection stands.</summary>
public enum SocketConnectionState
{
    /// <summary>Not connected and not trying (before the first connect, or after <see cref="SocketIOComponent.Disconnect"/>).</summary>
    Offline = 0,

    /// <summary>The first attempt is under way.</summary>
    Connecting = 1,

    /// <summary>Connected: emits go out.</summary>
    Connected = 2,

    /// <summary>An attempt failed or the connection dropped; waiting out the delay or trying again.</summary>
    Reconnecting = 3,
}
