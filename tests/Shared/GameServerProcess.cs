using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Dashline.Tests.Shared;

/// <summary>
/// The bundled game server (server/ in the repository) run by node as a child process on a loopback port. Tests that
/// need it are skipped, saying why, when node is not on the PATH or the server's packages are not installed.
/// </summary>
internal sealed partial class GameServerProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _output = new();
    private string? _dataDir;

    private GameServerProcess(Process process, int port)
    {
        _process = process;
        Port = port;
    }

    // Static initialisers run in the order written: the folder first, then the check that uses it.
    private static string? ServerFolder { get; } = FindServerFolder();

    /// <summary>Why the server cannot run here, or null when it can.</summary>
    public static string? Missing { get; } = FindMissing();

    public int Port { get; }

    public string Address => $"http://127.0.0.1:{Port}";

    /// <summary>Everything the server printed so far.</summary>
    public string Output
    {
        get
        {
            lock (_output)
            {
                return string.Join('\n', _output);
            }
        }
    }

    /// <summary>Starts a server on <paramref name="port"/> (0: one the system picks) and waits until it listens.</summary>
    public static GameServerProcess Start(int port = 0, IReadOnlyDictionary<string, string>? environment = null)
    {
        if (Missing is not null)
        {
            throw new InvalidOperationException(Missing);
        }

        var info = new ProcessStartInfo(FindOnPath("node")!, "src/main.js")
        {
            WorkingDirectory = ServerFolder!,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.Environment["HOST"] = "127.0.0.1";
        info.Environment["PORT"] = port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The accounts of a test server live in a folder of its own, removed with it.
        string dataDir = Directory.CreateTempSubdirectory("dashline-server-data-").FullName;
        info.Environment["DATA_DIR"] = dataDir;
        info.Environment["PASSWORD_HASH_COST"] = "4";
        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
        {
            info.Environment[key] = value;
        }

        var process = Process.Start(info)!;
        var lines = new List<string>();
        var listening = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        void OnLine(string? line)
        {
            if (line is null)
            {
                listening.TrySetException(new InvalidOperationException("The game server exited before listening:\n" + string.Join('\n', lines)));
                return;
            }

            lock (lines)
            {
                lines.Add(line);
            }

            var match = ListeningLine().Match(line);
            if (match.Success)
            {
                listening.TrySetResult(int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        process.OutputDataReceived += (_, e) => OnLine(e.Data);
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (lines)
                {
                    lines.Add(e.Data);
                }
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!listening.Task.Wait(TimeSpan.FromSeconds(20)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The game server did not start listening within 20 s:\n" + string.Join('\n', lines));
        }

        var server = new GameServerProcess(process, listening.Task.Result) { _dataDir = dataDir };
        lock (lines)
        {
            server._output.AddRange(lines);
        }

        return server;
    }

    /// <summary>Ends the server at once (like a crash) and waits for it to be gone.</summary>
    public void Kill()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10000);
        }
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
        try
        {
            if (_dataDir is not null)
            {
                Directory.Delete(_dataDir, recursive: true);
            }
        }
        catch (IOException)
        {
        }
    }

    private static string? FindMissing()
    {
        if (FindOnPath("node") is null)
        {
            return "node is not on the PATH, so the client is not tested against the game server (install Node.js 20)";
        }

        if (ServerFolder is null)
        {
            return "the server folder (server/package.json) was not found above the test folder";
        }

        if (!Directory.Exists(Path.Combine(ServerFolder, "node_modules")))
        {
            return "server/node_modules is missing; run 'npm ci' in server/ (.ci/run does)";
        }

        return null;
    }

    private static string? FindServerFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "server", "package.json")))
            {
                return Path.Combine(dir.FullName, "server");
            }
        }

        return null;
    }

    internal static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, name)))
            {
                return Path.Combine(dir, name);
            }
        }

        return null;
    }

    [GeneratedRegex(@"listening on http://127\.0\.0\.1:(\d+)")]
    private static partial Regex ListeningLine();
}
