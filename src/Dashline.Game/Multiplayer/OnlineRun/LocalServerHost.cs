using System.Diagnostics;
using System.Net.Sockets;
using Dashline.Engine.Net;
using Dashline.Engine.Scenes;

namespace Multiplayer.Networking;

/// <summary>
/// Starts the game server that comes with the game (its server/ folder, run by node) as a child process, for a player
/// who wants to host on this machine. Offered only when the client's address is the loopback default, nothing
/// listens there, node is on the PATH and the server's packages are installed. The server's output goes to the
/// development log; the server is stopped when this component goes (at quit), and also should the process end
/// without that. The object is kept across scene loads, so a hosted game outlives a restart of the run.
/// </summary>
public sealed class LocalServerHost : Component
{
    /// <summary>The name of the object that carries the host.</summary>
    public const string ObjectName = "Local Game Server";

    private Process? _server;
    private EventHandler? _onExit;

    /// <summary>True while the hosted server process runs.</summary>
    public bool IsRunning => _server is { HasExited: false };

    /// <summary>The server folder found beside the program or above the working folder, or null.</summary>
    public static string? FindServerFolder()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "server");
                if (File.Exists(Path.Combine(candidate, "src", "main.js")) && File.Exists(Path.Combine(candidate, "package.json")))
                {
                    return candidate;
                }
            }
        }

        return null;
    }

    /// <summary>The node program on the PATH, or null.</summary>
    public static string? FindNode()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            string candidate = Path.Combine(dir, OperatingSystem.IsWindows() ? "node.exe" : "node");
            if (dir.Length > 0 && File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>True when something accepts connections at the address's host and port (asked once, briefly).</summary>
    public static bool SomethingListens(Uri address)
    {
        try
        {
            using var probe = new TcpClient();
            var connect = probe.ConnectAsync(address.Host, address.Port);
            return connect.Wait(TimeSpan.FromMilliseconds(300)) && probe.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ObjectDisposedException)
        {
            return false;
        }
    }

    /// <summary>
    /// Why hosting is not offered for <paramref name="serverAddress"/>, or null when it is: the address must be the
    /// default loopback one, nothing may listen there, and node and the server's packages must be here.
    /// </summary>
    public static string? WhyNot(string serverAddress)
    {
        if (!string.Equals(serverAddress.TrimEnd('/'), SocketIOComponent.DefaultServerAddress, StringComparison.Ordinal))
        {
            return "hosting is for the default address only";
        }

        if (FindNode() is null)
        {
            return "node is not installed";
        }

        string? folder = FindServerFolder();
        if (folder is null || !Directory.Exists(Path.Combine(folder, "node_modules")))
        {
            return "the game server is not installed (cd server && npm ci)";
        }

        return SomethingListens(new Uri(SocketIOComponent.DefaultServerAddress)) ? "a server already runs here" : null;
    }

    /// <summary>Starts the bundled server on the default loopback address; false (logged) when it cannot.</summary>
    public bool StartServer()
    {
        if (IsRunning)
        {
            return true;
        }

        string? node = FindNode();
        string? folder = FindServerFolder();
        if (node is null || folder is null)
        {
            Log.Error("Cannot host a game: node or the server folder is missing.");
            return false;
        }

        var address = new Uri(SocketIOComponent.DefaultServerAddress);
        var info = new ProcessStartInfo(node, Path.Combine("src", "main.js"))
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.Environment["HOST"] = address.Host;
        info.Environment["PORT"] = address.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            _server = Process.Start(info);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Error($"Cannot host a game: starting node failed ({e.Message}).");
            return false;
        }

        if (_server is null)
        {
            return false;
        }

        // The log is safe to write from the process's reader threads.
        var log = Log;
        _server.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                log.Info($"Game server: {e.Data}");
            }
        };
        _server.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                log.Warn($"Game server: {e.Data}");
            }
        };
        _server.BeginOutputReadLine();
        _server.BeginErrorReadLine();
        var started = _server;
        _onExit = (_, _) => Stop(started);
        AppDomain.CurrentDomain.ProcessExit += _onExit;
        Log.Info($"Hosting a game: started the game server (process {_server.Id}) on {SocketIOComponent.DefaultServerAddress}.");
        return true;
    }

    /// <inheritdoc />
    protected override void Start() => World.KeepAcrossLoads(Object);

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_onExit is not null)
        {
            AppDomain.CurrentDomain.ProcessExit -= _onExit;
            _onExit = null;
        }

        if (_server is not null)
        {
            Log.Info("Stopping the hosted game server.");
            Stop(_server);
            _server.Dispose();
            _server = null;
        }
    }

    private static void Stop(Process server)
    {
        try
        {
            if (!server.HasExited)
            {
                server.Kill(entireProcessTree: true);
                server.WaitForExit(2000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }
}
