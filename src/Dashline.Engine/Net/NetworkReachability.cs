namespace Dashline.Engine.Net;

/// <summary>Makes the reachability service of a <see cref="NetworkMode"/> and reads modes from text.</summary>
public static class NetworkReachability
{
    /// <summary>The service of <paramref name="mode"/>: the machine's interfaces for <see cref="NetworkMode.Auto"/>, else a forced one.</summary>
    public static INetworkReachability For(NetworkMode mode) => mode switch
    {
        NetworkMode.Online => new ForcedNetworkReachability(true),
        NetworkMode.Offline => new ForcedNetworkReachability(false),
        _ => new SystemNetworkReachability(),
    };

    /// <summary>Reads "auto", "online" or "offline" (any case, surrounding spaces ignored); false for anything else.</summary>
    public static bool TryParseMode(string? text, out NetworkMode mode)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "auto":
                mode = NetworkMode.Auto;
                return true;
            case "online":
                mode = NetworkMode.Online;
                return true;
            case "offline":
                mode = NetworkMode.Offline;
                return true;
            default:
                mode = NetworkMode.Auto;
                return false;
        }
    }
}
