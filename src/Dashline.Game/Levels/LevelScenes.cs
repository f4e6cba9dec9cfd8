using Dashline.Engine.Scenes;
using Dashline.Game.Content;

namespace Dashline.Game.Levels;

/// <summary>
/// The level scenes of the game: one scene per shipped level file, named after the file ("lvl01" … "lvl06",
/// "bonus01"), each built when it loads from its file among the world's resources (<see cref="World.Resources"/>,
/// "levels/lvl01.json"), so an edited file shows on the next load. A file that cannot be used is logged and the scene
/// shows what is wrong instead of the level; the game loop goes on.
/// </summary>
public static class LevelScenes
{
    /// <summary>The level scenes in build order: the six races, then the bonus level.</summary>
    public static readonly IReadOnlyList<string> Names = new[] { "lvl01", "lvl02", "lvl03", "lvl04", "lvl05", "lvl06", "bonus01" };

    /// <summary>The folder of the level files among the resources.</summary>
    public const string FolderName = "levels";

    /// <summary>The resource name of scene <paramref name="sceneName"/>'s level file ("levels/lvl01.json").</summary>
    public static string ResourceName(string sceneName) => FolderName + "/" + sceneName + ".json";

    /// <summary>Adds every level scene to <paramref name="world"/>'s scene list.</summary>
    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        foreach (string name in Names)
        {
            string resource = ResourceName(name);
            world.Scenes.Add(name, w => Build(w, resource));
        }
    }

    /// <summary>
    /// Builds the level in the resource <paramref name="resourceName"/> into <paramref name="world"/>. Returns false,
    /// after logging the problem and putting an error notice in the scene, when the file cannot be used: missing, not
    /// readable, not a valid level, or a world without resources.
    /// </summary>
    public static bool Build(World world, string resourceName)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(resourceName);
        string fileName = Path.GetFileName(resourceName);
        LevelFile level;
        try
        {
            level = LevelFileReader.Parse(Load(world, resourceName, fileName), fileName);
        }
        catch (LevelFormatException e)
        {
            world.Log.Error(e.Message);
            LevelErrorNotice.Show(world, LevelErrorNotice.Describe(e));
            return false;
        }

        LevelSceneBuilder.Build(world, level);
        world.Log.Info($"Level '{level.Name}' built from {fileName}.");
        return true;
    }

    private static byte[] Load(World world, string resourceName, string fileName)
    {
        var resources = world.Resources
            ?? throw new LevelFormatException(fileName, new[] { "the game was given no assets folder to read levels from" });
        try
        {
            if (resources.TryLoadBytes(resourceName, out byte[]? bytes))
            {
                return bytes;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFormatException(fileName, new[] { $"cannot be read ({e.Message})" }, e);
        }

        throw new LevelFormatException(fileName, new[] { $"was not found in {resources.RootPath}" });
    }
}
