namespace Dashline.Engine.Rendering;

/// <summary>Figures of the last drawn frame, written by the backend and shown in the F3 overlay.</summary>
public sealed class RenderStats
{
    /// <summary>Draw calls issued for the scene (sky, meshes, shadows, sprites; not the UI or the overlay).</summary>
    public int DrawCalls { get; set; }

    /// <summary>Draw calls issued by the UI pass.</summary>
    public int UiDrawCalls { get; set; }

    /// <summary>Objects drawn (each instance counts).</summary>
    public int Instances { get; set; }

    /// <summary>Objects skipped because they were out of view.</summary>
    public int Culled { get; set; }

    /// <summary>Triangles drawn.</summary>
    public long Triangles { get; set; }

    /// <summary>Wall-clock time between the starts of the last two frames, in milliseconds.</summary>
    public double FrameMilliseconds { get; set; }

    /// <summary>Time spent drawing the last frame on the CPU side (up to presenting it), in milliseconds.</summary>
    public double RenderMilliseconds { get; set; }

    /// <summary>Frames per second, averaged over about half a second.</summary>
    public double FramesPerSecond { get; set; }
}
