using System.Diagnostics;
using System.Reflection;

namespace Dashline.Tests.Shared;

/// <summary>
/// Runs the game executable (src/Dashline) as a child process, optionally under a virtual X display. The test
/// projects that use it compile this file in (a link, not a project reference): a reference would stop the whole test
/// project from building whenever the game does not, while this way only the tests that run the executable fail. The
/// executable is built once per test run, in the configuration of the tests, into a folder under the test output:
/// test assemblies run at the same time, and two builds writing one obj folder trip over each other's files.
/// </summary>
internal static class GameExecutable
{
    /// <summary>What to install when the virtual display is missing.</summary>
    public const string XvfbInstallHint = "xvfb-run is not installed; install it with: apt-get install -y xvfb xauth";

    private static readonly Lazy<string> Built = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The built Dashline.dll.</summary>
    public static string DllPath => Built.Value;

    /// <summary>Runs the executable with <paramref name="args"/>, waiting at most two minutes.</summary>
    public static (int ExitCode, string StdOut, string StdErr) Run(params string[] args) => RunWithEnvironment(null, args);

    /// <summary>Runs the executable with the environment changed as given (a null value removes the variable).</summary>
    public static (int ExitCode, string StdOut, string StdErr) RunWithEnvironment(IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        var all = new List<string> { DllPath };
        all.AddRange(args);
        return RunProcess(Dotnet(), all, environment, TimeSpan.FromMinutes(2));
    }

    /// <summary>What to install when the window input tool is missing.</summary>
    public const string XdotoolInstallHint = "xdotool is not installed; install it with: apt-get install -y xdotool";

    /// <summary>The path of xvfb-run, or null when it is not installed.</summary>
    public static string? FindXvfbRun() => FindOnPath("xvfb-run");

    /// <summary>The path of xdotool (drives a window's keyboard and mouse), or null when it is not installed.</summary>
    public static string? FindXdotool() => FindOnPath("xdotool");

    /// <summary>
    /// Runs the executable under xvfb-run with a 1280×720×24 screen. Throws with <see cref="XvfbInstallHint"/> when
    /// xvfb-run is missing.
    /// </summary>
    public static (int ExitCode, string StdOut, string StdErr) RunUnderXvfb(params string[] args)
    {
        var xvfb = FindXvfbRun() ?? throw new InvalidOperationException(XvfbInstallHint);
        var all = new List<string> { "-a", "-s", "-screen 0 1280x720x24", Dotnet(), DllPath };
        all.AddRange(args);
        return RunProcess(xvfb, all, null, TimeSpan.FromMinutes(3));
    }

    /// <summary>
    /// Runs the executable with <paramref name="args"/> under xvfb-run, as <see cref="RunUnderXvfb"/> does, while
    /// <paramref name="driver"/>, a bash script, runs beside it on the same display (xdotool input, say); the script
    /// finds the game's process id in $GAME. Returns the game's exit code once both have ended, with the output of both.
    /// </summary>
    public static (int ExitCode, string StdOut, string StdErr) RunUnderXvfbWithDriver(string driver, params string[] args)
    {
        var xvfb = FindXvfbRun() ?? throw new InvalidOperationException(XvfbInstallHint);
        string script = "\"$@\" &\nGAME=$!\n" + driver + "\nwait $GAME";
        var all = new List<string> { "-a", "-s", "-screen 0 1280x720x24", "bash", "-c", script, "bash", Dotnet(), DllPath };
        all.AddRange(args);
        return RunProcess(xvfb, all, null, TimeSpan.FromMinutes(3));
    }

    private static string? FindOnPath(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, tool);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    private static string Dotnet()
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet) ? "dotnet" : dotnet;
    }

    private static string Build()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Dashline.slnx")))
        {
            root = root.Parent;
        }

        if (root is null)
        {
            throw new InvalidOperationException($"No Dashline.slnx above {AppContext.BaseDirectory}.");
        }

        string configuration = typeof(GameExecutable).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        string project = Path.Combine(root.FullName, "src", "Dashline", "Dashline.csproj");
        string artifacts = Path.Combine(AppContext.BaseDirectory, "game-build");
        var (code, stdout, stderr) = RunProcess(
            Dotnet(),
            new[] { "build", project, "-c", configuration, "-nologo", "-v", "q", "-nodeReuse:false", "-t:Build", "-getProperty:TargetPath", "--artifacts-path", artifacts },
            null,
            TimeSpan.FromMinutes(5));
        string path = stdout.Trim();
        if (code != 0 || !File.Exists(path))
        {
            throw new InvalidOperationException($"Building {project} failed (exit code {code}):\n{stdout}\n{stderr}");
        }

        return path;
    }

    private static (int ExitCode, string StdOut, string StdErr) RunProcess(string file, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment, TimeSpan limit)
    {
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        if (environment is not null)
        {
            foreach (var (key, value) in environment)
            {
                if (value is null)
                {
                    psi.Environment.Remove(key);
                }
                else
                {
                    psi.Environment[key] = value;
                }
            }
        }

        using var process = Process.Start(psi)!;
        process.StandardInput.Close();
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', psi.ArgumentList)} did not end within {limit}.");
        }

        return (process.ExitCode, stdout.Result, stderr.Result);
    }
}
