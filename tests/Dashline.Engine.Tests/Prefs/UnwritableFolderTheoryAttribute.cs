using Dashline.Tests.Shared;

namespace Dashline.Engine.Tests.Prefs;

/// <summary>
/// A theory that needs a folder the running user cannot write (see <see cref="WithoutWriteAccess"/>); skipped, saying
/// why, where that cannot be arranged.
/// </summary>
internal sealed class UnwritableFolderTheoryAttribute : TheoryAttribute
{
    public UnwritableFolderTheoryAttribute()
    {
        if (WithoutWriteAccess.SkipReason("the probe") is string reason)
        {
            Skip = reason;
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
        var (exitCode, stdout, stderr) = WithoutWriteAccess.Run(folder, probe, args);
        return (exitCode, stdout + stderr);
    }
}
