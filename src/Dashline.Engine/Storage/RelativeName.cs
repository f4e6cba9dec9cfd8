namespace Dashline.Engine.Storage;

/// <summary>
/// Turns a caller's name for a file inside a folder ("skins/red.json", "/profileimage.png") into a full path that is
/// guaranteed to stay inside that folder. Shared by the data store and the resource store.
/// </summary>
internal static class RelativeName
{
    /// <summary>
    /// The normalised name: '/' separators, no leading '/'. A leading '/' (or '\') means "from the folder's top",
    /// never the file system root. Throws <see cref="ArgumentException"/> for an empty name, a rooted path
    /// ("C:\x", "\\server\x"), an empty, "." or ".." segment, or a character no file name may hold.
    /// </summary>
    public static string Normalize(string name, string paramName, bool allowEmpty = false)
    {
        ArgumentNullException.ThrowIfNull(name, paramName);
        string n = name.Replace('\\', '/');
        if (n.StartsWith("//", StringComparison.Ordinal))
        {
            throw new ArgumentException($"'{name}' is a network path; only names inside the folder are allowed.", paramName);
        }

        n = n.TrimStart('/');
        if (n.Length == 0)
        {
            if (allowEmpty)
            {
                return string.Empty;
            }

            throw new ArgumentException($"'{name}' does not name a file inside the folder.", paramName);
        }

        // A drive letter ("C:x" or "C:/x") stays rooted after the slashes are trimmed.
        if (Path.IsPathRooted(n) || (n.Length >= 2 && n[1] == ':'))
        {
            throw new ArgumentException($"'{name}' is a rooted path; only names inside the folder are allowed.", paramName);
        }

        if (n.Contains('\0'))
        {
            throw new ArgumentException($"'{name}' holds a NUL character.", paramName);
        }

        if (allowEmpty)
        {
            n = n.TrimEnd('/');
        }

        foreach (var segment in n.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..")
            {
                throw new ArgumentException($"'{name}' has an empty, '.' or '..' part; names may not leave the folder.", paramName);
            }
        }

        return n;
    }

    /// <summary>The full path of <paramref name="name"/> under <paramref name="root"/> (a full path), after <see cref="Normalize"/>.</summary>
    public static string Combine(string root, string name, string paramName, bool allowEmpty = false)
    {
        string n = Normalize(name, paramName, allowEmpty);
        string full = n.Length == 0 ? root : Path.GetFullPath(Path.Combine(root, n.Replace('/', Path.DirectorySeparatorChar)));

        // Belt and braces: the segment checks above already keep the name inside, this catches anything they miss.
        string rootWithSep = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (n.Length > 0 && !full.StartsWith(rootWithSep, StringComparison.Ordinal))
        {
            throw new ArgumentException($"'{name}' resolves outside the folder.", paramName);
        }

        return full;
    }
}
