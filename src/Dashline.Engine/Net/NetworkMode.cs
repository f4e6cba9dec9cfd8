namespace Dashline.Engine.Net;

/// <summary>Where a run's network reachability comes from.</summary>
public enum NetworkMode
{
    /// <summary>The machine's own network interfaces (<see cref="SystemNetworkReachability"/>).</summary>
    Auto,

    /// <summary>Always reachable.</summary>
    Online,

    /// <summary>Never reachable.</summary>
    Offline,
}
