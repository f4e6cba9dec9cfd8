using Dashline.Engine.Rendering;
using Rl = Raylib_cs.Raylib;

namespace Dashline.Engine.Raylib;

/// <summary>
/// The F3 overlay: frames per second and frame time (measured here, not raylib's smoothed figure), render time,
/// draw calls, instances, triangles and debug lines. Text is formatted into fixed buffers: showing it allocates nothing.
/// </summary>
internal sealed unsafe class DiagnosticsOverlay
{
    private const int FontSize = 20;
    private const int LineHeight = 24;
    private const int Width = 500;
    private readonly char[] _chars = new char[128];
    private readonly byte[] _bytes = new byte[129];
    private int _left = 8;

    /// <summary>Draws the overlay at the top right (game panels sit top left); call inside BeginDrawing, after the scene and the UI.</summary>
    public void Draw(RenderStats stats, int debugLines, int uploadedMeshes)
    {
        _left = Math.Max(8, Rl.GetScreenWidth() - Width - 8);
        Rl.DrawRectangle(_left, 8, Width, (LineHeight * 4) + 12, new Raylib_cs.Color(16, 20, 32, 190));
        int y = 14;
        Span<char> s = _chars;
        int n;
        s.TryWrite($"FPS {stats.FramesPerSecond:F0}   frame {stats.FrameMilliseconds:F2} ms", out n);
        Line(n, y, new Raylib_cs.Color(255, 255, 255, 255));
        y += LineHeight;
        s.TryWrite($"render {stats.RenderMilliseconds:F2} ms   draw calls {stats.DrawCalls} + UI {stats.UiDrawCalls}", out n);
        Line(n, y, new Raylib_cs.Color(255, 236, 160, 255));
        y += LineHeight;
        s.TryWrite($"instances {stats.Instances}   culled {stats.Culled}   triangles {stats.Triangles}", out n);
        Line(n, y, new Raylib_cs.Color(200, 230, 255, 255));
        y += LineHeight;
        s.TryWrite($"meshes on GPU {uploadedMeshes}   debug lines {debugLines}", out n);
        Line(n, y, new Raylib_cs.Color(200, 255, 210, 255));
    }

    private void Line(int length, int y, Raylib_cs.Color color)
    {
        // The text is ASCII, so one char is one UTF-8 byte.
        for (int i = 0; i < length; i++)
        {
            char c = _chars[i];
            _bytes[i] = c < 128 ? (byte)c : (byte)'?';
        }

        _bytes[length] = 0;
        fixed (byte* p = _bytes)
        {
            Rl.DrawText((sbyte*)p, _left + 10, y, FontSize, color);
        }
    }
}
