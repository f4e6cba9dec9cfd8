using System.Diagnostics;

namespace Dashline.Tests.Tools;

/// <summary>
/// A fact that needs a folder the running user cannot write. Root writes anywhere whatever the folder's mode, so as
/// root the executable runs as the user nobody (through setpriv) on a folder only root may write; as anyone else the
/// folder is made read-only. Skipped, saying why, off Linux and as root without setpriv.
/// </summary>
internal sealed class UnwritableFolderFactAttribute : FactAttribute
{
    private const string Setpriv = "/usr/bin/setpriv";

    public UnwritableFolderFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "needs Linux file modes";
        }
        else if (Environment.IsPrivilegedProcess && !File.Exists(Setpriv))
        {
            Skip = "running as root, who can write any folder, and without " + Setpriv + " to run the tool as another user";
        }
    }

    /// <summary>
    /// Runs the executable (built beside the tests) with <paramref name="args"/> where it cannot write
    /// <paramref name="folder"/> (whose files it can still read); returns its exit code and what it printed.
    /// </summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public static (int ExitCode, string StdOut, string StdErr) RunWithoutWriteAccess(string folder, params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Dashline.dll");
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var mode = File.GetUnixFileMode(folder);
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        if (Environment.IsPrivilegedProcess)
        {
            start.FileName = Setpriv;
            foreach (string a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", dotnet })
            {
                start.ArgumentList.Add(a);
            }

            MakeReadableToAll(folder);
        }
        else
        {
            start.FileName = dotnet;
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        }

        start.ArgumentList.Add(dll);
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        try
        {
            using var child = Process.Start(start)!;
            var stderr = child.StandardError.ReadToEndAsync();
            string stdout = child.StandardOutput.ReadToEnd();
            child.WaitForExit();
            return (child.ExitCode, stdout, stderr.Result);
        }
        finally
        {
            File.SetUnixFileMode(folder, mode);
        }
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void MakeReadableToAll(string folder)
    {
        const UnixFileMode ReadAll = UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        const UnixFileMode EnterAll = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
        for (var dir = new DirectoryInfo(folder); dir is not null && dir.FullName != Path.GetTempPath().TrimEnd('/'); dir = dir.Parent)
        {
            File.SetUnixFileMode(dir.FullName, File.GetUnixFileMode(dir.FullName) | ReadAll | EnterAll);
        }

        foreach (string f in Directory.GetFiles(folder))
        {
            File.SetUnixFileMode(f, File.GetUnixFileMode(f) | ReadAll);
        }
    }
}
