using Dashline.Engine.Scenes;

/// <summary>Starts races for the menus and the lobby (the first race level until the level loader comes).</summary>
public sealed class UILoaderButton : Component
{
    /// <summary>Starts a race.</summary>
    public void LoadGame() => World.LoadScene(World.Scenes.IndexOf("lvl01"));
}
