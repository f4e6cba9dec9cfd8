using System.Diagnostics.CodeAnalysis;
using Dashline.Engine.Storage;

namespace Dashline.Engine.Resources;

/// <summary>
/// Read-only access to the data the game ships in the <c>assets/</c> folder next to the executable (copied there on
/// build). Names use '/' separators and are relative to that folder ("levels/level1.json"); a rooted name or one that
/// climbs out with ".." throws <see cref="ArgumentException"/>. A missing resource throws
/// <see cref="ResourceNotFoundException"/> naming it, or makes a Try method return false.
/// A folder's resources come in ordinal order of their names, the same on every run and machine.
/// Safe to use from any thread.
/// </summary>
public sealed class ResourceStore
{
    /// <summary>The name of the assets folder beside the executable.</summary>
    public const string FolderName = "assets";

    /// <summary>A store over <paramref name="rootPath"/>; the folder need not exist (every load then misses).</summary>
    public ResourceStore(string rootPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(rootPath);
        RootPath = Path.TrimEndingDirectorySeparator(Path.GetFullPath(rootPath));
    }

    /// <summary>The assets folder's full path.</summary>
    public string RootPath { get; }

    /// <summary>The store over <c>assets/</c> next to the running program (<see cref="AppContext.BaseDirectory"/>).</summary>
    public static ResourceStore ForExecutable() => new(Path.Combine(AppContext.BaseDirectory, FolderName));

    /// <summary>True when the resource exists.</summary>
    public bool Exists(string name) => File.Exists(FullPath(name));

    /// <summary>The resource's bytes; throws <see cref="ResourceNotFoundException"/> when missing.</summary>
    public byte[] LoadBytes(string name)
    {
        if (!TryLoadBytes(name, out var bytes))
        {
            throw new ResourceNotFoundException(RelativeName.Normalize(name, nameof(name)), RootPath);
        }

        return bytes;
    }

    /// <summary>The resource as UTF-8 text (a byte-order mark is dropped); throws <see cref="ResourceNotFoundException"/> when missing.</summary>
    public string LoadText(string name) => Utf8Text.Decode(LoadBytes(name));

    /// <summary>Loads the resource when it exists; false (and null) when it does not.</summary>
    public bool TryLoadBytes(string name, [NotNullWhen(true)] out byte[]? bytes)
    {
        string path = FullPath(name);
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
        catch (UnauthorizedAccessException) when (Directory.Exists(path))
        {
            // A folder's name is not a resource.
        }

        bytes = null;
        return false;
    }

    /// <summary>Loads the resource as UTF-8 text when it exists; false (and null) when it does not.</summary>
    public bool TryLoadText(string name, [NotNullWhen(true)] out string? text)
    {
        if (TryLoadBytes(name, out var bytes))
        {
            text = Utf8Text.Decode(bytes);
            return true;
        }

        text = null;
        return false;
    }

    /// <summary>
    /// The names of the resources in <paramref name="folder"/> ("" or "/" for the top), in ordinal order; only those
    /// ending in <paramref name="extension"/> (such as ".json", compared ignoring case) when given; with
    /// <paramref name="recursive"/>, those in sub-folders too. Hidden files (a name starting with '.') are left out.
    /// An absent folder gives an empty list.
    /// </summary>
    public IReadOnlyList<string> List(string folder, string? extension = null, bool recursive = false)
    {
        string prefix = RelativeName.Normalize(folder, nameof(folder), allowEmpty: true);
        string dir = RelativeName.Combine(RootPath, folder, nameof(folder), allowEmpty: true);
        var names = new List<string>();
        if (!Directory.Exists(dir))
        {
            return names;
        }

        var option = recursive ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly;
        foreach (var file in Directory.EnumerateFiles(dir, "*", option))
        {
            string relative = Path.GetRelativePath(dir, file).Replace(Path.DirectorySeparatorChar, '/');
            if (IsHidden(relative))
            {
                continue;
            }

            if (extension is not null && !relative.EndsWith(extension, StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            names.Add(prefix.Length == 0 ? relative : prefix + "/" + relative);
        }

        // The file system's order differs between machines; ordinal order of the names does not.
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>Every resource of <paramref name="folder"/>, loaded, in the order of <see cref="List"/>.</summary>
    public IReadOnlyList<ResourceEntry> LoadAll(string folder, string? extension = null, bool recursive = false)
    {
        var names = List(folder, extension, recursive);
        var entries = new List<ResourceEntry>(names.Count);
        foreach (var name in names)
        {
            entries.Add(new ResourceEntry(name, LoadBytes(name)));
        }

        return entries;
    }

    /// <summary>The full path of a resource name, validated.</summary>
    public string FullPath(string name) => RelativeName.Combine(RootPath, name, nameof(name));


    private static bool IsHidden(string relative)
    {
        foreach (var segment in relative.Split('/'))
        {
            if (segment.StartsWith('.'))
            {
                return true;
            }
        }

        return false;
    }
}
