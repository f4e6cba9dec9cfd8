namespace Dashline.Engine.Scenes;

/// <summary>
/// A world system that also runs at the start of each frame: after the pending start steps and before the
/// physics steps and frame updates, so that what it does (routing this frame's pointer input to the UI, for
/// example) is seen by every component in the same frame.
/// </summary>
public interface IFrameBeginSystem
{
    /// <summary>The frame has begun; <paramref name="deltaTime"/> is its game time in seconds.</summary>
    void OnFrameBegin(float deltaTime);
}
