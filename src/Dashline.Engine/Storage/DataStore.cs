using System.Text;

namespace Dashline.Engine.Storage;

/// <summary>
/// Whole-file reads and writes in the persistent data folder. Names are paths inside the folder with '/' separators
/// ("saves/slot1.json"); a leading '/' ("/profileimage.png") also means the folder's top. A rooted path or a name that
/// climbs out with ".." throws <see cref="ArgumentException"/>.
/// Writes are atomic: the bytes go to a temporary file beside the target, are flushed to the disk, then renamed over
/// the target, so a crash at any moment leaves either the old file or the new one, never half of one.
/// Safe to use from several threads for different names; concurrent writes to the same name end with one of them whole.
/// </summary>
public sealed class DataStore
{
    /// <summary>The suffix of temporary files; leftovers from a killed process are removed when a store is created.</summary>
    internal const string TempSuffix = AtomicFile.TempSuffix;

    /// <summary>A store over <paramref name="rootPath"/> (created on the first write); removes temporary files a crash left behind.</summary>
    public DataStore(string rootPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(rootPath);
        RootPath = Path.GetFullPath(rootPath);
        RemoveLeftoverTempFiles();
    }

    /// <summary>The folder's full path.</summary>
    public string RootPath { get; }

    /// <summary>The full path of <paramref name="name"/> inside the folder (validated as described on the class).</summary>
    public string GetFullPath(string name) => RelativeName.Combine(RootPath, name, nameof(name));

    /// <summary>True when the file exists.</summary>
    public bool Exists(string name) => File.Exists(GetFullPath(name));

    /// <summary>The whole file; throws <see cref="FileNotFoundException"/> naming it when missing.</summary>
    public byte[] ReadAllBytes(string name)
    {
        string path = GetFullPath(name);
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"No data file '{name}' in {RootPath}.", path);
        }

        return File.ReadAllBytes(path);
    }

    /// <summary>The whole file as UTF-8 text (a byte-order mark is dropped); throws <see cref="FileNotFoundException"/> when missing.</summary>
    public string ReadAllText(string name) => Utf8Text.Decode(ReadAllBytes(name));

    /// <summary>Reads the file when it exists; false (and null) when it does not.</summary>
    public bool TryReadAllBytes(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out byte[]? bytes)
    {
        string path = GetFullPath(name);
        try
        {
            bytes = File.ReadAllBytes(path);
            return true;
        }
        catch (FileNotFoundException)
        {
        }
        catch (DirectoryNotFoundException)
        {
        }

        bytes = null;
        return false;
    }

    /// <summary>Reads the file as UTF-8 text when it exists; false (and null) when it does not.</summary>
    public bool TryReadAllText(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? text)
    {
        if (TryReadAllBytes(name, out var bytes))
        {
            text = Utf8Text.Decode(bytes);
            return true;
        }

        text = null;
        return false;
    }

    /// <summary>Replaces (or creates) the file with <paramref name="bytes"/>, atomically; creates missing folders.</summary>
    public void WriteAllBytes(string name, ReadOnlySpan<byte> bytes) => AtomicFile.WriteAllBytes(GetFullPath(name), bytes);

    /// <summary>Replaces (or creates) the file with <paramref name="text"/> as UTF-8 without a byte-order mark, atomically.</summary>
    public void WriteAllText(string name, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        WriteAllBytes(name, Encoding.UTF8.GetBytes(text));
    }

    /// <summary>
    /// Replaces (or creates) the file with whatever <paramref name="write"/> puts in the stream, atomically. When
    /// <paramref name="write"/> throws, the old file is untouched, the temporary file is removed and the exception goes on.
    /// </summary>
    public void Write(string name, Action<Stream> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        AtomicFile.Write(GetFullPath(name), write);
    }

    /// <summary>Deletes the file; true when it existed.</summary>
    public bool Delete(string name)
    {
        string path = GetFullPath(name);
        if (!File.Exists(path))
        {
            return false;
        }

        File.Delete(path);
        return true;
    }

    private void RemoveLeftoverTempFiles()
    {
        if (!Directory.Exists(RootPath))
        {
            return;
        }

        try
        {
            foreach (var file in Directory.EnumerateFiles(RootPath, "*" + TempSuffix, SearchOption.AllDirectories))
            {
                AtomicFile.TryDelete(file);
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
