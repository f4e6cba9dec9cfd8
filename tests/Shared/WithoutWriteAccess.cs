using System.Diagnostics;

namespace Dashline.Tests.Shared;

/// <summary>
/// Runs a program where it cannot write a given folder (but can still read its files). Root writes anywhere whatever
/// the folder's mode, so as root the program runs as the user nobody (through setpriv) on a folder only root may
/// write; as anyone else the folder is made read-only for the run. Test projects compile this file in as a link.
/// </summary>
internal static class WithoutWriteAccess
{
    private const string Setpriv = "/usr/bin/setpriv";

    /// <summary>Why a test of an unwritable folder cannot run here (null when it can); <paramref name="what"/> names the program.</summary>
    public static string? SkipReason(string what)
    {
        if (!OperatingSystem.IsLinux())
        {
            return "needs Linux file modes";
        }

        if (Environment.IsPrivilegedProcess && !File.Exists(Setpriv))
        {
            return "running as root, who can write any folder, and without " + Setpriv + " to run " + what + " as another user";
        }

        if (Environment.IsPrivilegedProcess && FolderNobodyCannotEnter(AppContext.BaseDirectory) is string closed)
        {
            return "the tests are built under " + closed + ", which the user nobody cannot enter, so " + what + " cannot run as that user";
        }

        return null;
    }

    // The first folder on the way to path that others may not enter (a clone under a private temp folder), or null.
    private static string? FolderNobodyCannotEnter(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        for (var dir = new DirectoryInfo(path); dir is not null; dir = dir.Parent)
        {
            if ((File.GetUnixFileMode(dir.FullName) & UnixFileMode.OtherExecute) == 0)
            {
                return dir.FullName;
            }
        }

        return null;
    }

    /// <summary>Runs <paramref name="program"/> with <paramref name="args"/>; returns its exit code and both outputs.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public static (int ExitCode, string StdOut, string StdErr) Run(string folder, string program, params string[] args)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var mode = File.GetUnixFileMode(folder);
        if (Environment.IsPrivilegedProcess)
        {
            // Root owns the folder (mode 755): nobody may read it but not write it.
            start.FileName = Setpriv;
            foreach (string a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", program })
            {
                start.ArgumentList.Add(a);
            }

            MakeReadableToAll(folder);
        }
        else
        {
            start.FileName = program;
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
