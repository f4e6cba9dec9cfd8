namespace Dashline.Engine.Scenes;

/// <summary>One scene of the scene list: its name and the builder that creates its objects.</summary>
/// <param name="Name">The scene's name ("menu", "level1", ...).</param>
/// <param name="Build">Creates the scene's objects in the given world; they are created as one batch.</param>
public sealed record SceneEntry(string Name, Action<World> Build);
