using Dashline.Engine.Resources;
using Dashline.Engine.Scenes;

/// <summary>Where the game's shipped data comes from: the world's resource store, else the assets beside the program.</summary>
public static class GameAssets
{
    /// <summary>
    /// The resource store of <paramref name="world"/>; a world made without one (tests, tools) is given the store over
    /// the assets folder beside the running program, once.
    /// </summary>
    public static ResourceStore Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Resources ??= ResourceStore.ForExecutable();
    }
}
