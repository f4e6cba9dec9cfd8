/*
 * Indexes the .ttf files under a fixed list of font folders by file name, then looks up two
 * preference lists in that index. Find walks the folders from Directories in order and calls Pick
 * once for each face. Folder order only settles which copy of a same-named file is used; the order
 * of the name lists decides which font wins.
 */
namespace Dashline.Engine.Raylib.UI;

/// <summary>
/// Finds a TrueType font among the system fonts: DejaVu Sans first (installed on most Linux desktops), then other
/// common sans-serif families of Linux, Windows and macOS. Looked up once, at load.
/// </summary>
internal static class FontLocator
{
    /// <summary>
    /// Earlier names win. Bold is picked independently of regular, so the two faces can come from
    /// different families when one family is only partly installed.
    /// </summary>
    private static readonly string[] s_bold =
    [
        "DejaVuSans-Bold.ttf", "LiberationSans-Bold.ttf", "NotoSans-Bold.ttf", "FreeSansBold.ttf", "Ubuntu-B.ttf",
        "OpenSans-Bold.ttf", "Roboto-Bold.ttf", "arialbd.ttf", "Arial Bold.ttf", "segoeuib.ttf", "verdanab.ttf",
    ];

    private static readonly string[] s_regular =
    [
        "DejaVuSans.ttf", "LiberationSans-Regular.ttf", "NotoSans-Regular.ttf", "FreeSans.ttf", "Ubuntu-R.ttf",
        "OpenSans-Regular.ttf", "Roboto-Regular.ttf", "arial.ttf", "Arial.ttf", "segoeui.ttf", "verdana.ttf",
    ];

    /// <summary>Paths of a regular and a bold face; either may be null (none found).</summary>
    public static (string? Regular, string? Bold) Find()
    {
        // Names match whatever their case, so "Verdana.TTF" on disk satisfies "verdana.ttf".
        var byName = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var dir in Directories())
        {
            try
            {
                if (!Directory.Exists(dir))
                {
                    continue;
                }

                // The count restarts for each folder, so one huge tree cannot use up the allowance
                // of the next.
                int seen = 0;
                // Enumeration is lazy, so I/O errors can surface mid-loop; the files indexed
                // before one stay usable.
                foreach (var file in Directory.EnumerateFiles(dir, "*.ttf", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MatchCasing = MatchCasing.CaseInsensitive }))
                {
                    // TryAdd keeps the first path found for a name.
                    byName.TryAdd(Path.GetFileName(file), file);
                    if (++seen > 20000)
                    {
                        break;
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An unreadable font folder is simply skipped.
            }
        }

        return (Pick(byName, s_regular), Pick(byName, s_bold));
    }

    private static string? Pick(Dictionary<string, string> byName, string[] names)
    {
        foreach (var n in names)
        {
            if (byName.TryGetValue(n, out var path))
            {
                return path;
            }
        }

        return null;
    }

    private static IEnumerable<string> Directories()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        yield return "/usr/share/fonts";
        yield return "/usr/local/share/fonts";
        // With an empty home, Path.Combine would give relative paths, searched under the working
        // directory.
        if (!string.IsNullOrEmpty(home))
        {
            yield return Path.Combine(home, ".local", "share", "fonts");
            yield return Path.Combine(home, ".fonts");
            yield return Path.Combine(home, "Library", "Fonts");
        }

        string windows = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (!string.IsNullOrEmpty(windows))
        {
            yield return windows;
        }

        yield return "/Library/Fonts";
        yield return "/System/Library/Fonts";
    }
}
