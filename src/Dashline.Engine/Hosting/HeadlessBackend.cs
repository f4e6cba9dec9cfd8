using Dashline.Engine.Scenes;

namespace Dashline.Engine.Hosting;

/// <summary>
/// No window and no sound: every frame is exactly 1/<see cref="Fps"/> s of game time (1/60 s unless asked
/// otherwise), run as fast as the machine allows. The physics step is the world's own and does not change with it.
/// </summary>
public sealed class HeadlessBackend : IPlatformBackend
{
    /// <summary>A backend of <paramref name="fps"/> frames per second, from <see cref="HostOptions.MinFps"/> to <see cref="HostOptions.MaxFps"/>.</summary>
    public HeadlessBackend(int fps = HostOptions.DefaultFps)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(fps, HostOptions.MinFps);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(fps, HostOptions.MaxFps);
        Fps = fps;
        FrameSeconds = 1f / fps;
    }

    /// <summary>Frames per game second.</summary>
    public int Fps { get; }

    /// <summary>The game time of one frame: 1/<see cref="Fps"/> s.</summary>
    public float FrameSeconds { get; }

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
    public void Render(World world, float alpha, bool lastFrame)
    {
    }

    /// <inheritdoc />
    public void Dispose()
    {
    }
}
