using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Dashline.Bench.Net;

/// <summary>The repository's game server run by node on a loopback port the system picks, for one measurement.</summary>
internal sealed partial class BenchServer : IDisposable
{
    private readonly Process _process;

    private BenchServer(Process process, string address, string folder)
    {
        _process = process;
        Address = address;
        Folder = folder;
    }

    public string Address { get; }

    /// <summary>The server folder (where node runs its scripts).</summary>
    public string Folder { get; }

    /// <summary>Starts the server with limits raised for measuring; null (after saying why) when it cannot run here.</summary>
    public static BenchServer? Start(TextWriter output)
    {
        string? folder = Multiplayer.Networking.LocalServerHost.FindServerFolder();
        string? node = Multiplayer.Networking.LocalServerHost.FindNode();
        if (folder is null || node is null || !Directory.Exists(Path.Combine(folder, "node_modules")))
        {
            output.WriteLine("net: needs node on the PATH and the server's packages (cd server && npm ci)");
            return null;
        }

        var info = new ProcessStartInfo(node, Path.Combine("src", "main.js"))
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        info.Environment["HOST"] = "127.0.0.1";
        info.Environment["PORT"] = "0";
        info.Environment["MAX_POSITIONS_PER_SECOND"] = "1000000";
        info.Environment["MAX_CONNECTIONS_PER_ADDRESS"] = "1000";
        var process = Process.Start(info)!;
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(20))
        {
            string? line = process.StandardOutput.ReadLine();
            if (line is null)
            {
                break;
            }

            var match = Listening().Match(line);
            if (match.Success)
            {
                // Keep reading its output so the pipe never fills.
                _ = process.StandardOutput.ReadToEndAsync();
                return new BenchServer(process, match.Groups[1].Value, folder);
            }
        }

        output.WriteLine("net: the game server did not start");
        process.Kill(entireProcessTree: true);
        return null;
    }

    /// <summary>Runs a node script of the server folder with <paramref name="args"/>; returns its last output line.</summary>
    public string RunNode(string script, params string[] args)
    {
        var info = new ProcessStartInfo(Multiplayer.Networking.LocalServerHost.FindNode()!)
        {
            WorkingDirectory = Folder,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(script);
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var process = Process.Start(info)!;
        string text = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return text.Trim().Split('\n')[^1];
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(5000);
        }

        _process.Dispose();
    }

    public static string Ms(double value) => value.ToString("0.000", CultureInfo.InvariantCulture);

    [GeneratedRegex(@"listening on (http://127\.0\.0\.1:\d+)")]
    private static partial Regex Listening();
}
