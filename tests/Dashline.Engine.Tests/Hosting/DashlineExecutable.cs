using System.Diagnostics;
using System.Reflection;

namespace Dashline.Engine.Tests.Hosting;

/// <summary>
/// Runs the game executable (src/Dashline) as a child process. It is built once per test run, in the configuration
/// of these tests, by these tests themselves: a project reference would stop the whole engine test project from
/// building whenever the game does not, while this way only the tests that run the executable fail.
/// </summary>
public static class DashlineExecutable
{
    private static readonly Lazy<string> Built = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The built Dashline.dll.</summary>
    public static string Path => Built.Value;

    /// <summary>Runs the executable with <paramref name="args"/>, waiting at most two minutes.</summary>
    public static (int ExitCode, string StdOut, string StdErr) Run(params string[] args)
    {
        var all = new List<string> { Path };
        all.AddRange(args);
        return RunDotnet(all, TimeSpan.FromMinutes(2));
    }

    private static string Build()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(System.IO.Path.Combine(root.FullName, "Dashline.slnx")))
        {
            root = root.Parent;
        }

        if (root is null)
        {
            throw new InvalidOperationException($"No Dashline.slnx above {AppContext.BaseDirectory}.");
        }

        string configuration = typeof(DashlineExecutable).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        string project = System.IO.Path.Combine(root.FullName, "src", "Dashline", "Dashline.csproj");
        var (code, stdout, stderr) = RunDotnet(
            new[] { "build", project, "-c", configuration, "-nologo", "-v", "q", "-nodeReuse:false", "-t:Build", "-getProperty:TargetPath" },
            TimeSpan.FromMinutes(5));
        string path = stdout.Trim();
        if (code != 0 || !File.Exists(path))
        {
            throw new InvalidOperationException($"Building {project} failed (exit code {code}):\n{stdout}\n{stderr}");
        }

        return path;
    }

    private static (int ExitCode, string StdOut, string StdErr) RunDotnet(IEnumerable<string> args, TimeSpan limit)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet))
        {
            dotnet = "dotnet";
        }

        var psi = new ProcessStartInfo(dotnet)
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

        using var process = Process.Start(psi)!;
        process.StandardInput.Close();
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"dotnet {string.Join(' ', psi.ArgumentList)} did not end within {limit}.");
        }

        return (process.ExitCode, stdout.Result, stderr.Result);
    }
}
