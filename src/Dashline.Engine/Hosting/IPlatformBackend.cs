using Dashline.Engine.Scenes;

namespace Dashline.Engine.Hosting;

/// <summary>
/// The seam in front of the native platform: window, input, drawing and sound output. The host calls it in this
/// order: <see cref="Initialize"/> once, then per frame <see cref="BeginFrame"/>, the world's frame, <see cref="Render"/>.
/// Whoever created the backend disposes it once the host's run has returned (the host never does).
/// The headless backend draws nothing and counts frames of an exact length (1/60 s unless asked otherwise).
/// </summary>
public interface IPlatformBackend : IDisposable
{
    /// <summary>A short name for logs ("headless", "raylib").</summary>
    string Name { get; }

    /// <summary>True when nothing is drawn and no sound is played.</summary>
    bool IsHeadless { get; }

    /// <summary>True once the user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Prepares the backend for <paramref name="world"/> (open the window, load shared meshes).</summary>
    void Initialize(World world);

    /// <summary>Polls the platform, writes this frame's input into the world and returns the real seconds since the last frame.</summary>
    float BeginFrame(World world);

    /// <summary>
    /// Draws the world; <paramref name="alpha"/> is the interpolation factor between the last two physics steps.
    /// <paramref name="lastFrame"/> is true once, for the run's last frame (the host decides: the window closed, the
    /// game asked to quit or the quit time came); what belongs to the end of a run, such as a screenshot, goes there.
    /// </summary>
    void Render(World world, float alpha, bool lastFrame);
}
