namespace Dashline.Engine.Storage;

/// <summary>
/// Whole-file replacement that a crash cannot leave half done: the bytes go to a temporary file beside the target
/// (named ".&lt;name&gt;.&lt;random&gt;.dltmp"), are flushed to the disk, then renamed over the target. A target that
/// is a symbolic link is written through: the file it leads to is replaced and the link stays. A replaced file keeps
/// its mode (a file kept private at 600 stays so). Used by the data store and by the preference store's side file.
/// </summary>
internal static class AtomicFile
{
    /// <summary>The suffix of temporary files; the data store removes leftovers of a killed process.</summary>
    public const string TempSuffix = ".dltmp";

    /// <summary>Replaces (or creates) <paramref name="path"/> with <paramref name="bytes"/>; creates missing folders.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) =>
        Replace(path, bytes, static (stream, b) => stream.Write(b));

    /// <summary>
    /// Replaces (or creates) <paramref name="path"/> with whatever <paramref name="write"/> puts in the stream. When
    /// <paramref name="write"/> throws, the old file is untouched, the temporary file is removed and the exception goes on.
    /// </summary>
    public static void Write(string path, Action<Stream> write) =>
        Replace(path, write, static (stream, w) => w(stream));

    /// <summary>Deletes <paramref name="path"/> if it can; a file that cannot be deleted is left.</summary>
    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private delegate void StreamWriter<TState>(Stream stream, TState state)
        where TState : allows ref struct;

    // The one write path: temporary file, flush to the disk, rename over the target; the temporary file goes on failure.
    private static void Replace<TState>(string path, TState state, StreamWriter<TState> write)
        where TState : allows ref struct
    {
        path = FinalTarget(path);
        string temp = BeginWrite(path);
        try
        {
            using (var stream = OpenTemp(temp, path))
            {
                write(stream, state);
                stream.Flush(true);
            }

            File.Move(temp, path, true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static string BeginWrite(string path)
    {
        string dir = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(dir);

        // A unique name per write keeps concurrent writers of the same file from sharing a temporary file.
        return Path.Combine(dir, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N")[..12] + TempSuffix);
    }

    // The file a chain of symbolic links ends at (made absolute against each link's folder), or the path itself.
    private static string FinalTarget(string path)
    {
        var file = new FileInfo(path);
        return file.LinkTarget is null ? path : file.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path;
    }

    // The temporary file, given the mode of the file it will replace before any byte is written into it.
    private static FileStream OpenTemp(string temp, string target)
    {
        var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 16 * 1024, FileOptions.None);
        if (!OperatingSystem.IsWindows() && File.Exists(target))
        {
            try
            {
                File.SetUnixFileMode(stream.SafeFileHandle, File.GetUnixFileMode(target));
            }
            catch
            {
                stream.Dispose();
                throw;
            }
        }

        return stream;
    }
}
