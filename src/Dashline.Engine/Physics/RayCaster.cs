using System.Numerics;

namespace Dashline.Engine.Physics;

/// <summary>
/// Ray queries against the volumes where the broad phase last placed them: the large volumes one by one, the moving
/// ones one by one while they are few, and the grid cells the ray crosses (a short ray tests the few cells of the box
/// around it, a longer one walks the cells in the order it enters them and stops once the nearest hit lies in the
/// cells behind). Every cell range is cut to the cells the walked grid occupies, so a ray far outside the world (any
/// finite coordinate) visits no cell, and a walk never visits more than <see cref="MaxRayCells"/> cells.
/// </summary>
internal sealed class RayCaster
{
    /// <summary>The most cells one walk visits.</summary>
    public const int MaxRayCells = 1 << 16;

    /// <summary>Rays whose box covers up to this many cells are scanned rather than walked.</summary>
    public const int DefaultMaxShortRayCells = 8;

    private readonly VolumeRegistry _registry;
    private readonly BroadPhase _broad;
    private int _rayPass;

    public RayCaster(VolumeRegistry registry, BroadPhase broad)
    {
        _registry = registry;
        _broad = broad;
    }

    /// <summary>Rays whose box covers up to this many cells are scanned rather than walked (0: every ray walks).</summary>
    public int MaxShortRayCells { get; set; } = DefaultMaxShortRayCells;

    /// <summary>Grid cells looked into since the world was made (work done, for tests).</summary>
    public long CellsVisited { get; private set; }

    /// <summary>
    /// The nearest volume hit by the ray from <paramref name="origin"/> along unit <paramref name="dir"/> within
    /// <paramref name="maxDistance"/>, on a layer of <paramref name="layerMask"/> (triggers only with
    /// <paramref name="triggers"/>): its registry index and distance, or −1.
    /// </summary>
    public int Cast(Vector3 origin, Vector3 dir, float maxDistance, int layerMask, bool triggers, out float distance)
    {
        if (++_rayPass == int.MaxValue)
        {
            _rayPass = 1;
            Array.Clear(_registry.RayStamps);
        }

        // Volumes listed once (large ones, and the moving ones when they are few) need no stamp against a second test.
        var broad = _broad;
        var q = new RayQuery(origin, dir, maxDistance, layerMask, triggers);
        var large = broad.Large;
        for (int k = 0; k < broad.LargeCount; k++)
        {
            TestRayOnce(large[k], ref q);
        }

        bool gridded = broad.MovingGridded;
        if (!gridded)
        {
            var moving = broad.Moving;
            var mins = broad.MovingMin;
            var maxs = broad.MovingMax;
            var layers = broad.MovingLayers;
            for (int k = 0; k < broad.MovingCount; k++)
            {
                if ((layers[k] & layerMask) == 0
                    || mins[k].X > q.SegMax.X || maxs[k].X < q.SegMin.X
                    || mins[k].Y > q.SegMax.Y || maxs[k].Y < q.SegMin.Y
                    || mins[k].Z > q.SegMax.Z || maxs[k].Z < q.SegMin.Z)
                {
                    continue;
                }

                TestRayOnce(moving[k], ref q);
            }
        }

        var grid = broad.WalkedGrid;
        bool walk = !grid.IsEmpty && (grid.AllLayers & layerMask) != 0;
        if (walk && TryScanShortRay(ref q))
        {
            walk = false;
        }

        if (walk && ShapeTests.RayAabb(grid.Min, grid.Max, origin, dir, out float tEnter, out float tExit))
        {
            float t = MathF.Max(tEnter, 0f);
            float tEnd = MathF.Min(tExit, q.Best);
            if (t <= tEnd)
            {
                WalkGrid(ref q, t, tEnd);
            }
        }

        distance = q.Best;
        return q.BestIndex;
    }

    private int CellOf(float v) => GridCells.Of(v, _broad.InvCell);

    // A short ray (the look-ahead of a runner) crosses a few cells: testing everything in the cells of the box around
    // it finds the same nearest hit as walking them in order, without the walk's divisions. False for a longer ray.
    private bool TryScanShortRay(ref RayQuery q)
    {
        if (!float.IsFinite(q.SegMin.X + q.SegMin.Y + q.SegMin.Z + q.SegMax.X + q.SegMax.Y + q.SegMax.Z))
        {
            return false;
        }

        int x0 = CellOf(q.SegMin.X);
        int y0 = CellOf(q.SegMin.Y);
        int z0 = CellOf(q.SegMin.Z);
        int x1 = CellOf(q.SegMax.X);
        int y1 = CellOf(q.SegMax.Y);
        int z1 = CellOf(q.SegMax.Z);
        if (((long)x1 - x0 + 1) * ((long)y1 - y0 + 1) * ((long)z1 - z0 + 1) > MaxShortRayCells)
        {
            return false;
        }

        // Only the cells the grid's volumes occupy can hold one the ray touches.
        var lo = _broad.WalkedCellsMin;
        var hi = _broad.WalkedCellsMax;
        x0 = Math.Max(x0, lo.X);
        y0 = Math.Max(y0, lo.Y);
        z0 = Math.Max(z0, lo.Z);
        x1 = Math.Min(x1, hi.X);
        y1 = Math.Min(y1, hi.Y);
        z1 = Math.Min(z1, hi.Z);
        for (int x = x0; x <= x1; x++)
        {
            for (int y = y0; y <= y1; y++)
            {
                for (int z = z0; z <= z1; z++)
                {
                    TestCell(x, y, z, ref q);
                }
            }
        }

        return true;
    }

    private void TestCell(int x, int y, int z, ref RayQuery q)
    {
        CellsVisited++;
        int layerMask = q.LayerMask;
        var broad = _broad;
        if (!broad.MovingGridded)
        {
            var statics = broad.StaticGrid;
            if (statics.IsEmpty)
            {
                return;
            }

            var ids = statics.Ids;
            var boxes = statics.Boxes;
            var members = broad.StaticMembers;
            int b = statics.Bucket(x, y, z);
            int to = (statics.Layers(b) & layerMask) != 0 ? statics.Start(b + 1) : 0;
            for (int e = statics.Start(b); e < to; e++)
            {
                ref readonly var box = ref boxes[e];
                if (box.Min.X > q.SegMax.X || box.Max.X < q.SegMin.X
                    || box.Min.Y > q.SegMax.Y || box.Max.Y < q.SegMin.Y
                    || box.Min.Z > q.SegMax.Z || box.Max.Z < q.SegMin.Z)
                {
                    continue;
                }

                var c = members[ids[e]];
                if (c.RegistryIndex >= 0 && broad.IsInStaticGrid(c))
                {
                    TestRay(c.RegistryIndex, ref q);
                }
            }

            return;
        }

        var moving = broad.MovingGrid;
        if (!moving.IsEmpty)
        {
            var ids = moving.Ids;
            int b = moving.Bucket(x, y, z);
            int to = (moving.Layers(b) & layerMask) != 0 ? moving.Start(b + 1) : 0;
            for (int e = moving.Start(b); e < to; e++)
            {
                TestRay(ids[e], ref q);
            }
        }
    }

    private void TestRay(int i, ref RayQuery q)
    {
        var stamps = _registry.RayStamps;
        if (stamps[i] == _rayPass)
        {
            return;
        }

        stamps[i] = _rayPass;
        TestRayOnce(i, ref q);
    }

    private void TestRayOnce(int i, ref RayQuery q)
    {
        ref var s = ref _registry.Shapes[i];
        if ((q.LayerMask & (1 << s.Layer)) == 0 || (s.Trigger && !q.Triggers))
        {
            return;
        }

        // A volume whose box misses the box around the whole ray cannot be hit (large ones may not have a box).
        if (!s.Large
            && (s.Min.X > q.SegMax.X || s.Max.X < q.SegMin.X
                || s.Min.Y > q.SegMax.Y || s.Max.Y < q.SegMin.Y
                || s.Min.Z > q.SegMax.Z || s.Max.Z < q.SegMin.Z))
        {
            return;
        }

        if (ShapeTests.Ray(s, q.Origin, q.Dir, q.Best, out float d)
            && (q.BestIndex < 0 || d < q.Best || (d == q.Best && i < q.BestIndex)))
        {
            q.Best = d;
            q.BestIndex = i;
        }
    }

    private void WalkGrid(ref RayQuery q, float t, float tEnd)
    {
        // Amanatides–Woo traversal: cells in the order the ray enters them, so the walk ends once the best hit lies
        // inside the cells already visited, or once it has passed the cells the grid occupies.
        var origin = q.Origin;
        var dir = q.Dir;
        var p = origin + (dir * t);
        float cellSize = _broad.CellSize;
        int x = CellOf(p.X);
        int y = CellOf(p.Y);
        int z = CellOf(p.Z);
        int stepX = dir.X > 0f ? 1 : (dir.X < 0f ? -1 : 0);
        int stepY = dir.Y > 0f ? 1 : (dir.Y < 0f ? -1 : 0);
        int stepZ = dir.Z > 0f ? 1 : (dir.Z < 0f ? -1 : 0);
        var lo = _broad.WalkedCellsMin;
        var hi = _broad.WalkedCellsMax;
        int endX = stepX > 0 ? hi.X : lo.X;
        int endY = stepY > 0 ? hi.Y : lo.Y;
        int endZ = stepZ > 0 ? hi.Z : lo.Z;
        float nextX = NextBoundary(origin.X, dir.X, x, stepX, cellSize);
        float nextY = NextBoundary(origin.Y, dir.Y, y, stepY, cellSize);
        float nextZ = NextBoundary(origin.Z, dir.Z, z, stepZ, cellSize);
        float deltaX = stepX != 0 ? cellSize / MathF.Abs(dir.X) : float.PositiveInfinity;
        float deltaY = stepY != 0 ? cellSize / MathF.Abs(dir.Y) : float.PositiveInfinity;
        float deltaZ = stepZ != 0 ? cellSize / MathF.Abs(dir.Z) : float.PositiveInfinity;
        for (int n = 0; n < MaxRayCells; n++)
        {
            TestCell(x, y, z, ref q);

            float exit = MathF.Min(nextX, MathF.Min(nextY, nextZ));
            if (exit >= tEnd || (q.BestIndex >= 0 && exit >= q.Best))
            {
                return;
            }

            if (nextX <= nextY && nextX <= nextZ)
            {
                x += stepX;
                nextX += deltaX;
            }
            else if (nextY <= nextZ)
            {
                y += stepY;
                nextY += deltaY;
            }
            else
            {
                z += stepZ;
                nextZ += deltaZ;
            }

            // Past the occupied cells along any axis the walk can never come back to them.
            if ((stepX > 0 ? x > endX : stepX < 0 && x < endX)
                || (stepY > 0 ? y > endY : stepY < 0 && y < endY)
                || (stepZ > 0 ? z > endZ : stepZ < 0 && z < endZ))
            {
                return;
            }

            tEnd = MathF.Min(tEnd, q.Best);
        }
    }

    private static float NextBoundary(float o, float d, int cell, int step, float cellSize)
    {
        if (step == 0)
        {
            return float.PositiveInfinity;
        }

        float boundary = (step > 0 ? cell + 1 : cell) * cellSize;
        return (boundary - o) / d;
    }

    // One ray query in progress: the unit ray, what it may hit, the nearest hit so far (by registry index), and a box
    // around the whole ray (padded well past rounding) that every volume it can hit must touch.
    private struct RayQuery
    {
        public readonly Vector3 Origin;
        public readonly Vector3 Dir;
        public readonly int LayerMask;
        public readonly bool Triggers;
        public readonly Vector3 SegMin;
        public readonly Vector3 SegMax;
        public float Best;
        public int BestIndex;

        public RayQuery(Vector3 origin, Vector3 dir, float maxDistance, int layerMask, bool triggers)
        {
            Origin = origin;
            Dir = dir;
            LayerMask = layerMask;
            Triggers = triggers;
            Best = maxDistance;
            BestIndex = -1;
            var end = origin + (dir * maxDistance);
            if (float.IsFinite(end.X + end.Y + end.Z))
            {
                var lo = Vector3.Min(origin, end);
                var hi = Vector3.Max(origin, end);
                var far = Vector3.Max(Vector3.Abs(lo), Vector3.Abs(hi));
                float reach = MathF.Max(far.X, MathF.Max(far.Y, far.Z));
                var pad = new Vector3(1e-3f * (1f + reach));
                SegMin = lo - pad;
                SegMax = hi + pad;
            }
            else
            {
                SegMin = new Vector3(float.NegativeInfinity);
                SegMax = new Vector3(float.PositiveInfinity);
            }
        }
    }
}
