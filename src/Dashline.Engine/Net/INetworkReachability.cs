namespace Dashline.Engine.Net;

/// <summary>
/// Whether the device can reach a network at all: the platform service behind "is there a connection" checks.
/// Read on the main loop, as often as every frame; reading it is cheap and allocates nothing.
/// </summary>
public interface INetworkReachability
{
    /// <summary>True while some network is reachable.</summary>
    bool IsReachable { get; }
}
