using Dashline.Engine.Hosting;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Tests.Hosting;

/// <summary>The headless backend's frames, counting the host's calls.</summary>
public sealed class CountingBackend : IPlatformBackend
{
    private readonly HeadlessBackend _inner;

    public CountingBackend(int fps = HostOptions.DefaultFps) => _inner = new HeadlessBackend(fps);

    public string Name => "counting";

    public bool IsHeadless => true;

    public bool CloseRequested { get; set; }

    public int Initialized { get; private set; }

    public int Renders { get; private set; }

    public int Disposed { get; private set; }

    public float LastAlpha { get; private set; } = -1f;

    /// <summary>How many renders were marked as the last frame.</summary>
    public int LastFrameMarks { get; private set; }

    /// <summary>The world's frame count at the render marked last, or -1.</summary>
    public long LastFrameAt { get; private set; } = -1;

    public void Initialize(World world) => Initialized++;

    public float BeginFrame(World world) => _inner.BeginFrame(world);

    public void Render(World world, float alpha, bool lastFrame)
    {
        Renders++;
        LastAlpha = alpha;
        if (lastFrame)
        {
            LastFrameMarks++;
            LastFrameAt = world.Time.FrameCount;
        }
    }

    public void Dispose() => Disposed++;
}
