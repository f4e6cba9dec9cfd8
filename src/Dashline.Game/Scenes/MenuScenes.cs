using Dashline.Engine.Scenes;

/// <summary>
/// What every menu scene holds besides its own screen: the kept services (ads, the offline check), the transition
/// screen with the scene's <see cref="LevelLoader"/>, the menu music and the screen's canvas.
/// </summary>
public static class MenuScenes
{
    /// <summary>Sort order of a menu's own canvas.</summary>
    public const int CanvasOrder = 20;

    /// <summary>Builds the shared parts into <paramref name="world"/> and returns the menu's canvas.</summary>
    public static SceneObject Common(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        GameServices.Ensure(world);
        SceneTransition.Create(world);
        world.Instantiate(GameAudio.SoundManagerTemplate(GameAudio.SceneKind.Menu));
        return MenuUi.Canvas(world, "Menu Canvas", CanvasOrder);
    }
}
