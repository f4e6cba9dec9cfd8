namespace Dashline.Engine.Net;

/// <summary>
/// Reachability decided by the program instead of the machine (--network online or offline, tests, tools), so a
/// run never depends on the machine's network. Tests flip <see cref="IsReachable"/> to lose and regain the network.
/// </summary>
public sealed class ForcedNetworkReachability : INetworkReachability
{
    /// <summary>Forced online (true) or offline (false).</summary>
    public ForcedNetworkReachability(bool reachable)
    {
        IsReachable = reachable;
    }

    /// <inheritdoc />
    public bool IsReachable { get; set; }
}
