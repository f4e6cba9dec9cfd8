using System.Numerics;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Rendering;

/// <summary>
/// Lines for diagnostics, drawn over the scene for one frame while the F3 overlay is on and ignored (at almost no
/// cost) while it is off. Call every frame you want them shown, from Update or LateUpdate. Never allocates.
/// </summary>
public static class DebugDraw
{
    /// <summary>True while lines given to <paramref name="world"/> are drawn (the overlay is on).</summary>
    public static bool IsEnabled(World world) => RenderRegistry.Of(world).DiagnosticsVisible;

    /// <summary>Draws a line from <paramref name="a"/> to <paramref name="b"/> in world space this frame.</summary>
    public static void Line(World world, Vector3 a, Vector3 b, Color color)
    {
        var r = RenderRegistry.Of(world);
        if (r.DiagnosticsVisible)
        {
            r.DebugLines.Add(a, b, color);
        }
    }

    /// <summary>Draws the edges of an axis-aligned box this frame.</summary>
    public static void Box(World world, Vector3 center, Vector3 size, Color color)
    {
        var r = RenderRegistry.Of(world);
        if (!r.DiagnosticsVisible)
        {
            return;
        }

        var h = size * 0.5f;
        for (int i = 0; i < 4; i++)
        {
            float sx = (i & 1) == 0 ? -1f : 1f;
            float sz = (i & 2) == 0 ? -1f : 1f;

            // Each corner column, then the bottom and top edges leaving it along X and Z where they are not yet drawn.
            var bottom = center + new Vector3(sx * h.X, -h.Y, sz * h.Z);
            var top = center + new Vector3(sx * h.X, h.Y, sz * h.Z);
            r.DebugLines.Add(bottom, top, color);
            if (sx < 0f)
            {
                r.DebugLines.Add(bottom, bottom + new Vector3(size.X, 0f, 0f), color);
                r.DebugLines.Add(top, top + new Vector3(size.X, 0f, 0f), color);
            }

            if (sz < 0f)
            {
                r.DebugLines.Add(bottom, bottom + new Vector3(0f, 0f, size.Z), color);
                r.DebugLines.Add(top, top + new Vector3(0f, 0f, size.Z), color);
            }
        }
    }
}
