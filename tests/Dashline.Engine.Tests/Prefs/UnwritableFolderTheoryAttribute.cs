using System.Diagnostics;

namespace Dashline.Engine.Tests.Prefs;

/// <summary>
/// A theory that needs a folder the running user cannot write. Root writes anywhere whatever the folder's mode, so
/// as root the crash probe runs as the user nobody (through setpriv) on a folder only root may write; as anyone
/// else the folder is made read-only. Skipped, saying why, when running as root without setpriv.
/// </summary>
internal sealed class UnwritableFolderTheoryAttribute : TheoryAttribute
{
    private const string Setpriv = "/usr/bin/setpriv";

    public UnwritableFolderTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "needs Linux file modes";
        }
        else if (Environment.IsPrivilegedProcess && !File.Exists(Setpriv))
        {
            Skip = "running as root, who can write any folder, and without " + Setpriv + " to run the probe as another user";
        }
    }

    /// <summary>
    /// Runs the crash probe with <paramref name="args"/> where it cannot write <paramref name="folder"/>; returns its
    /// exit code and everything it printed.
    /// </summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public static (int ExitCode, string Output) RunProbeWithoutWriteAccess(string folder, params string[] args)
    {
        string probe = Path.Combine(AppContext.BaseDirectory, "PrefsCrashProbe");
        Assert.True(File.Exists(probe), $"the crash probe was not built beside the tests ({probe})");
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var mode = File.GetUnixFileMode(folder);
        if (Environment.IsPrivilegedProcess)
        {
            // Root owns the folder (mode 755): nobody may read it but not write it.
            start.FileName = Setpriv;
            foreach (string a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", probe })
            {
                start.ArgumentList.Add(a);
            }

            MakeReadableToAll(folder);
        }
        else
        {
            start.FileName = probe;
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        }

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
            return (child.ExitCode, stdout + stderr.Result);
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
