using System.Runtime.CompilerServices;

namespace Dashline.Engine.Physics;

/// <summary>
/// Cell indices of the physics grids. Every index is clamped to ±<see cref="Limit"/> (about 6.7e8 units at the
/// default cell size), so a walk over a range of cells never runs into the ends of <see cref="int"/>, whatever
/// finite (or infinite) coordinates a volume or a ray has; far beyond the limit the edge cells are shared, which costs
/// only box tests.
/// </summary>
internal static class GridCells
{
    /// <summary>The largest cell index in either direction.</summary>
    public const int Limit = 1 << 28;

    /// <summary>The cell holding coordinate <paramref name="v"/> for cells of 1 / <paramref name="invCell"/> units (NaN: 0).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Of(float v, float invCell)
    {
        float c = MathF.Floor(v * invCell);
        return c >= Limit ? Limit : c <= -Limit ? -Limit : (int)c;
    }
}
