namespace Dashline.Engine.Storage;

/// <summary>
/// Whole-file replacement that a crash cannot leave half done: the bytes go to a temporary file beside the target
/// (named ".&lt;name&gt;.&lt;random&gt;.dltmp"), are flushed to the disk, then renamed over the target. Used by the data
/// store and by the preference store's side file.
/// </summary>
internal static class AtomicFile
{
    /// <summary>The suffix of temporary files; the data store removes leftovers of a killed process.</summary>
    public const string TempSuffix = ".dltmp";

    /// <summary>Replaces (or creates) <paramref name="path"/> with <paramref name="bytes"/>; creates missing folders.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string temp = BeginWrite(path);
        try
        {
            using (var stream = OpenTemp(temp))
            {
                stream.Write(bytes);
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

    /// <summary>
    /// Replaces (or creates) <paramref name="path"/> with whatever <paramref name="write"/> puts in the stream. When
    /// <paramref name="write"/> throws, the old file is untouched, the temporary file is removed and the exception goes on.
    /// </summary>
    public static void Write(string path, Action<Stream> write)
    {
        string temp = BeginWrite(path);
        try
        {
            using (var stream = OpenTemp(temp))
            {
                write(stream);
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

    private static string BeginWrite(string path)
    {
        string dir = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(dir);

        // A unique name per write keeps concurrent writers of the same file from sharing a temporary file.
        return Path.Combine(dir, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N")[..12] + TempSuffix);
    }

    private static FileStream OpenTemp(string temp) =>
        new(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 16 * 1024, FileOptions.None);
}
