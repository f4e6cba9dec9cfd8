using Dashline.Engine.Scenes;
using Dashline.Game.Content;

namespace Dashline.Game.Levels;

/// <summary>
/// The level scenes of the game: one scene per shipped level file, named after the file ("lvl01" … "lvl06",
/// "bonus01"), each built from its file when it loads, so an edited file shows on the next load. A file that cannot
/// be used is logged and the scene shows what is wrong instead of the level; the game loop goes on.
/// </summary>
public static class LevelScenes
{
    /// <summary>The level scenes in build order: the six races, then the bonus level.</summary>
    public static readonly IReadOnlyList<string> Names = new[] { "lvl01", "lvl02", "lvl03", "lvl04", "lvl05", "lvl06", "bonus01" };

    /// <summary>The folder of the level files inside the assets.</summary>
    public const string FolderName = "levels";

    /// <summary>
    /// The level folder: <c>assets/levels</c> beside the program (where the build copies it), else the first
    /// <c>assets/levels</c> found from the working folder upward (running from a checkout); null when there is none.
    /// </summary>
    public static string? FindFolder()
    {
        string beside = Path.Combine(AppContext.BaseDirectory, "assets", FolderName);
        if (Directory.Exists(beside))
        {
            return beside;
        }

        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "assets", FolderName);
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>Adds every level scene to <paramref name="world"/>'s scene list, reading files from <paramref name="folder"/> (found when null).</summary>
    public static void Register(World world, string? folder = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        folder ??= FindFolder();
        foreach (string name in Names)
        {
            string? path = folder is null ? null : Path.Combine(folder, name + ".json");
            world.Scenes.Add(name, w => BuildFromFile(w, path ?? name + ".json", folder is not null));
        }
    }

    /// <summary>
    /// Builds the level in the file at <paramref name="path"/> into <paramref name="world"/>. Returns false, after
    /// logging the problem and putting an error notice in the scene, when the file cannot be used.
    /// </summary>
    public static bool BuildFromFile(World world, string path, bool folderFound = true)
    {
        ArgumentNullException.ThrowIfNull(world);
        LevelFile level;
        try
        {
            if (!folderFound)
            {
                throw new LevelFormatException(Path.GetFileName(path), new[] { "the assets/levels folder was not found beside the program or above the working folder" });
            }

            level = LevelFileReader.ReadFile(path);
        }
        catch (LevelFormatException e)
        {
            world.Log.Error(e.Message);
            LevelErrorNotice.Show(world, e.Message);
            return false;
        }

        LevelSceneBuilder.Build(world, level);
        world.Log.Info($"Level '{level.Name}' built from {Path.GetFileName(path)}.");
        return true;
    }
}
