using System.Net.NetworkInformation;

namespace Dashline.Engine.Net;

/// <summary>
/// Reachability from the operating system's network interfaces: reachable while at least one interface that is not
/// the loopback is up. The interfaces are asked once at creation and then every <see cref="PollSeconds"/> seconds on
/// a timer thread (asking allocates and can take a millisecond); <see cref="IsReachable"/> returns the last answer.
/// A failing query keeps the last answer and is tried again at the next poll.
/// </summary>
public sealed class SystemNetworkReachability : INetworkReachability, IDisposable
{
    /// <summary>Seconds between two looks at the interfaces.</summary>
    public const double PollSeconds = 2.0;

    private readonly Timer _timer;
    private volatile bool _reachable;

    /// <summary>Looks at the interfaces now and starts the poll.</summary>
    public SystemNetworkReachability()
    {
        _reachable = Query(_reachable);
        _timer = new Timer(static state => ((SystemNetworkReachability)state!).Poll(), this, TimeSpan.FromSeconds(PollSeconds), TimeSpan.FromSeconds(PollSeconds));
    }

    /// <inheritdoc />
    public bool IsReachable => _reachable;

    /// <summary>True for an interface that counts as a connection: up, and not the loopback.</summary>
    public static bool IsUsable(NetworkInterfaceType type, OperationalStatus status) =>
        status == OperationalStatus.Up && type != NetworkInterfaceType.Loopback;

    /// <summary>True when any of <paramref name="interfaces"/> is usable (<see cref="IsUsable"/>).</summary>
    public static bool AnyUsable(IEnumerable<NetworkInterface> interfaces)
    {
        ArgumentNullException.ThrowIfNull(interfaces);
        foreach (var i in interfaces)
        {
            if (IsUsable(i.NetworkInterfaceType, i.OperationalStatus))
            {
                return true;
            }
        }

        return false;
    }

    /// <inheritdoc />
    public void Dispose() => _timer.Dispose();

    private static bool Query(bool previous)
    {
        try
        {
            return AnyUsable(NetworkInterface.GetAllNetworkInterfaces());
        }
        catch (NetworkInformationException)
        {
            return previous;
        }
    }

    private void Poll() => _reachable = Query(_reachable);
}
