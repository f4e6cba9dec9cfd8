using Dashline.Tests.Shared;

namespace Dashline.Tests.Tools;

/// <summary>
/// A fact that needs a folder the running user cannot write (see <see cref="WithoutWriteAccess"/>); skipped, saying
/// why, where that cannot be arranged.
/// </summary>
internal sealed class UnwritableFolderFactAttribute : FactAttribute
{
    public UnwritableFolderFactAttribute()
    {
        if (WithoutWriteAccess.SkipReason("the tool") is string reason)
        {
            Skip = reason;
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
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        return WithoutWriteAccess.Run(folder, dotnet, [dll, .. args]);
    }
}
