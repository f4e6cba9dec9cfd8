using System.Diagnostics;
using System.Reflection;

namespace Dashline.Engine.Tests.Hosting;

/// <summary>Runs the built game executable (src/Dashline) as a child process and collects what it printed.</summary>
public static class DashlineExecutable
{
    /// <summary>The built Dashline.dll; the test project builds it first and records where.</summary>
    public static string Path
    {
        get
        {
            var recorded = typeof(DashlineExecutable).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
                .FirstOrDefault(a => a.Key == "DashlineExecutable")?.Value;
            if (string.IsNullOrEmpty(recorded) || !File.Exists(recorded))
            {
                throw new InvalidOperationException($"The Dashline executable was not built where the test project recorded it ('{recorded}').");
            }

            return recorded;
        }
    }

    /// <summary>Runs the executable with <paramref name="args"/>, waiting at most a minute.</summary>
    public static (int ExitCode, string StdOut, string StdErr) Run(params string[] args)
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
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var process = Process.Start(psi)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"Dashline {string.Join(' ', args)} did not end within a minute.");
        }

        return (process.ExitCode, stdout.Result, stderr.Result);
    }
}
