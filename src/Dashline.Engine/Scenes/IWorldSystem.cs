namespace Dashline.Engine.Scenes;

/// <summary>
/// An engine service that runs at fixed points of the frame (physics, animation, cameras). Systems run in the
/// order they were added, after the components of the same point. Every callback does nothing unless a system
/// implements it.
/// </summary>
public interface IWorldSystem
{
    /// <summary>After the components' physics-step updates of one step.</summary>
    void OnFixedStep(float fixedDeltaTime)
    {
    }

    /// <summary>After the frame updates and the timed sequences, before the late updates.</summary>
    void OnFrame(float deltaTime)
    {
    }

    /// <summary>After the late updates: the last step before drawing.</summary>
    void OnLateFrame(float deltaTime)
    {
    }

    /// <summary>The world is about to unload every object not kept across loads.</summary>
    void OnSceneUnloading()
    {
    }

    /// <summary>
    /// A scene has just been built (its objects created, <see cref="World.SceneLoaded"/> raised), at the end of the
    /// frame that loaded it and before that frame is drawn.
    /// </summary>
    void OnSceneLoaded()
    {
    }
}
