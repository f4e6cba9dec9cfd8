using Dashline.Engine.Scenes;

namespace Dashline.Engine.Hosting;

/// <summary>No window and no sound: every frame is exactly 1/60 s of game time, run as fast as the machine allows.</summary>
public sealed class HeadlessBackend : IPlatformBackend
{
    /// <summary>The game time of one headless frame.</summary>
    public const float FrameSeconds = 1f / 60f;

    /// <inheritdoc />
    public string Name => "headless";

    /// <inheritdoc />
    public bool IsHeadless => true;

    /// <inheritdoc />
    public bool CloseRequested => false;

    /// <inheritdoc />
    public void Initialize(World world)
    {
    }

    /// <inheritdoc />
    public float BeginFrame(World world)
    {
        world.Input.BeginFrame();
        return FrameSeconds;
    }

    /// <inheritdoc />
    public void Render(World world, float alpha)
    {
    }

    /// <inheritdoc />
    public void Dispose()
    {
    }
}
