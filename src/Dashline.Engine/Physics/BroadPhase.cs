using System.Numerics;
using System.Runtime.CompilerServices;

namespace Dashline.Engine.Physics;

/// <summary>
/// Finds the pairs of registered volumes whose boxes touch, for the contact tracker, and keeps the grids that ray
/// queries walk. Volumes without a rigid body that stay where they are live in a static hash grid, built once and
/// rebuilt only when volumes come or have moved. While the volumes outside it (those moved by a body, and static
/// ones moved in the last half second) are few, they are paired with each other one by one, and each volume with a
/// body looks at the list of static volumes near it; when they are many, they all go, with the static ones, into a
/// grid rebuilt every step, whose every cell pairs the volumes with a body in it against the others there. Volumes
/// too large for a grid are tested against everything.
/// </summary>
internal sealed class BroadPhase
{
    /// <summary>Volumes covering more cells than this are tested against everything instead.</summary>
    public const int MaxCellsPerVolume = 64;

    /// <summary>Up to this many volumes outside the static grid are paired and cast against one by one, without a grid.</summary>
    public const int DefaultMaxUngridded = 64;

    // A static volume that moved waits this many steps without moving outside the static grid before it rejoins it,
    // so a volume moved every step (without a body) never makes the static grid rebuild every step.
    private const int QuietStepsBeforeRegrid = 25;

    // How far, in cells, a volume with a body may move before the static volumes near it are listed again.
    private const float NearMargin = 0.4f;

    private readonly VolumeRegistry _registry;
    private readonly int[] _layerCollisions;
    private readonly HashGrid _staticGrid = new();
    private readonly HashGrid _movingGrid = new();

    // The volumes of the static grid by the ids its entries carry (the moving grid's ids are registry indices).
    private Collider[] _staticMembers = new Collider[64];
    private int[] _staticIndex = new int[64];

    // Per step, by registry index: volumes too large for a grid, volumes with a body, and the volumes outside the
    // static grid (those with a body first) with their boxes and layer bits.
    private int[] _large = new int[16];
    private int _largeCount;
    private int[] _bodied = new int[64];
    private int _bodiedCount;
    private int[] _moving = new int[64];
    private int[] _statics = new int[64];
    private int _staticCount;
    private Vector3[] _movingMin = new Vector3[64];
    private Vector3[] _movingMax = new Vector3[64];
    private int[] _movingLayers = new int[64];
    private int _movingCount;

    // The registry's shape and body arrays as of the last refresh, for the pair tests.
    private ShapeData[] _shapes = Array.Empty<ShapeData>();
    private Rigidbody?[] _bodies = Array.Empty<Rigidbody?>();
    private float _cellSize = 2.5f;
    private float _invCell = 1f / 2.5f;
    private int _step;
    private int _nearPass;

    // The static grid's build number (colliders entered in it carry it), how many of its volumes have since gone or
    // moved out, and how many it was built with. Placements made under another cell size are redone.
    private int _staticBuild;
    private int _staticStale;
    private int _staticBuilt;
    private int _placementEpoch = 1;

    public BroadPhase(VolumeRegistry registry, int[] layerCollisions)
    {
        _registry = registry;
        _layerCollisions = layerCollisions;
    }

    /// <summary>Edge of a grid cell in world units; a change places every volume again.</summary>
    public float CellSize
    {
        get => _cellSize;
        set
        {
            _cellSize = value;
            _invCell = 1f / value;
            _placementEpoch++;
        }
    }

    /// <summary>1 / <see cref="CellSize"/>.</summary>
    public float InvCell => _invCell;

    /// <summary>
    /// Up to this many volumes outside the static grid are paired one by one (and bodies look at their lists of
    /// nearby static volumes); above it every volume goes into the per-step grid. 0 always grids.
    /// </summary>
    public int MaxUngridded { get; set; } = DefaultMaxUngridded;

    /// <summary>Candidate pairs looked at since the world was made (work done, for tests and benchmarks).</summary>
    public long PairChecks { get; private set; }

    /// <summary>Grid cells listed by every grid build so far (work done, for tests).</summary>
    public long CellsListed => _staticGrid.CellsListed + _movingGrid.CellsListed;

    /// <summary>True when this step's volumes outside the static grid (and the static ones with them) are in the per-step grid.</summary>
    public bool MovingGridded { get; private set; }

    /// <summary>The static grid.</summary>
    public HashGrid StaticGrid => _staticGrid;

    /// <summary>The per-step grid (holding every volume while <see cref="MovingGridded"/>).</summary>
    public HashGrid MovingGrid => _movingGrid;

    /// <summary>The grid rays walk: the per-step grid when there is one (it holds the static volumes too), else the static grid.</summary>
    public HashGrid WalkedGrid => MovingGridded ? _movingGrid : _staticGrid;

    /// <summary>The lowest cell the walked grid's volumes occupy, per axis (as of the last refresh).</summary>
    public (int X, int Y, int Z) WalkedCellsMin { get; private set; }

    /// <summary>The highest cell the walked grid's volumes occupy, per axis.</summary>
    public (int X, int Y, int Z) WalkedCellsMax { get; private set; }

    /// <summary>The static grid's volumes by the ids its entries carry.</summary>
    public Collider[] StaticMembers => _staticMembers;

    /// <summary>Volumes too large for a grid, by registry index (<see cref="LargeCount"/> of them).</summary>
    public int[] Large => _large;

    /// <summary>Number of entries in <see cref="Large"/>.</summary>
    public int LargeCount => _largeCount;

    /// <summary>Volumes outside the static grid by registry index (<see cref="MovingCount"/>); when not gridded, their boxes and layer bits beside.</summary>
    public int[] Moving => _moving;

    /// <summary>Number of entries in <see cref="Moving"/>.</summary>
    public int MovingCount => _movingCount;

    /// <summary>Low corners of the boxes of <see cref="Moving"/> (not gridded only).</summary>
    public Vector3[] MovingMin => _movingMin;

    /// <summary>High corners of the boxes of <see cref="Moving"/> (not gridded only).</summary>
    public Vector3[] MovingMax => _movingMax;

    /// <summary>Layer bits of <see cref="Moving"/> (not gridded only).</summary>
    public int[] MovingLayers => _movingLayers;

    /// <summary>True when <paramref name="c"/>'s entries in the static grid count.</summary>
    public bool IsInStaticGrid(Collider c) => _staticBuild != 0 && c.StaticBuild == _staticBuild;

    /// <summary>A collider came back: its entries still in the static grid count again unless it turns out to have moved.</summary>
    public void OnAdded(Collider c)
    {
        if (IsInStaticGrid(c))
        {
            _staticStale--;
        }
    }

    /// <summary>A collider left: its entries in the static grid no longer count.</summary>
    public void OnRemoved(Collider c)
    {
        if (IsInStaticGrid(c))
        {
            _staticStale++;
        }
    }

    /// <summary>
    /// Places again every volume whose transform or shape changed since it was last placed, looks bodies up again where
    /// needed, makes this step's lists, rebuilds the static grid when due and builds the grids rays walk.
    /// </summary>
    public void Refresh(int step)
    {
        // The registry replaces its arrays only when it grows, which sets the physics to refresh before the next use.
        _shapes = _registry.Shapes;
        _bodies = _registry.Bodies;
        _step = step;
        RefreshShapes();
        BuildGrids();
    }

    private void RefreshShapes()
    {
        // The per-step lists are made in the same pass: large volumes, volumes with a body, and (added once the static
        // grid is settled, below) static volumes outside it.
        var registry = _registry;
        var colliders = registry.Colliders;
        var shapes = registry.Shapes;
        var bodies = registry.Bodies;
        var slots = registry.Slots;
        bool bodiesChanged = registry.BodiesChanged;
        bool rebuildStatic = false;
        int loose = 0;
        _largeCount = 0;
        _bodiedCount = 0;
        _movingCount = 0;
        _staticCount = 0;
        int count = registry.Count;
        for (int i = 0; i < count; i++)
        {
            var c = colliders[i];
            var o = c.Object;
            var t = o.Transform;
            ref var slot = ref slots[i];

            // Bodies are looked up again when one was enabled or disabled, or the collider's object changed parent.
            if (bodiesChanged || !slot.AttachKnown || slot.AttachedFrom != t.Parent)
            {
                bodies[i] = VolumeRegistry.FindBody(t);
                slot.AttachedFrom = t.Parent;
                slot.AttachKnown = true;
            }

            ref var s = ref shapes[i];
            ref var from = ref slot.From;
            int layer = o.Layer & 31;
            s.Trigger = c.IsTrigger;
            s.ContactId = c.ContactId;
            bool isNew = from.Epoch != _placementEpoch;
            bool bodied = bodies[i] is not null;

            // The grids remember their volumes' layers for rays, so a layer change counts as a move.
            bool moved = isNew || layer != s.Layer;
            s.Layer = layer;
            if (isNew || from.TransformVersion != t.WorldVersion || from.ShapeVersion != c.ShapeVersion)
            {
                var min = bodied ? default : s.Min;
                var max = bodied ? default : s.Max;
                ShapeData.Place(c, t.LocalToWorld, ref s);
                SetCells(ref s);
                from.TransformVersion = t.WorldVersion;
                from.ShapeVersion = c.ShapeVersion;
                from.Epoch = _placementEpoch;

                // The grids only hold bounding boxes: a volume turning inside its box has not moved for them.
                moved |= !bodied && (s.Min != min || s.Max != max);
            }

            if (bodied)
            {
                if (c.StaticBuild != 0)
                {
                    LeaveStaticGrid(c);
                }

                from.HadBody = true;
                Append(ref _bodied, ref _bodiedCount, i);
                if (s.Large)
                {
                    Append(ref _large, ref _largeCount, i);
                }
                else
                {
                    AppendMoving(i);
                }

                continue;
            }

            if (isNew)
            {
                // Placed for the first time: it joins the static grid right away.
                LeaveStaticGrid(c);
                c.MovedStep = _step - QuietStepsBeforeRegrid;
            }
            else if (moved || from.HadBody)
            {
                LeaveStaticGrid(c);
                c.MovedStep = _step;
            }

            from.HadBody = false;
            if (s.Large)
            {
                Append(ref _large, ref _largeCount, i);
                continue;
            }

            Append(ref _statics, ref _staticCount, i);
            if (!IsInStaticGrid(c))
            {
                loose++;
                if (_step - c.MovedStep >= QuietStepsBeforeRegrid)
                {
                    rebuildStatic = true;
                }
            }
        }

        registry.BodiesChanged = false;
        if (rebuildStatic || _staticStale > Math.Max(16, _staticBuilt / 2))
        {
            BuildStaticGrid();

            // The static volumes left out of the new grid are counted again.
            loose = 0;
            for (int k = 0; k < _staticCount; k++)
            {
                if (!IsInStaticGrid(colliders[_statics[k]]))
                {
                    loose++;
                }
            }
        }

        // Many moving volumes go through a grid rebuilt every step; then the static ones go in it too, so one sweep
        // finds every pair (as cheap as the near lists for a crowd, and cheaper to keep).
        MovingGridded = _movingCount + loose > MaxUngridded;
        if (!MovingGridded && loose == 0)
        {
            return;
        }

        for (int k = 0; k < _staticCount; k++)
        {
            int i = _statics[k];
            if (MovingGridded || !IsInStaticGrid(colliders[i]))
            {
                AppendMoving(i);
            }
        }
    }

    private void LeaveStaticGrid(Collider c)
    {
        if (c.StaticBuild != 0)
        {
            if (c.StaticBuild == _staticBuild)
            {
                _staticStale++;
            }

            c.StaticBuild = 0;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Append(ref int[] list, ref int count, int value)
    {
        if (count == list.Length)
        {
            Grow(ref list);
        }

        list[count++] = value;
    }

    private static void Grow(ref int[] list) => Array.Resize(ref list, list.Length * 2);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void AppendMoving(int i)
    {
        if (_movingCount == _moving.Length)
        {
            GrowMoving();
        }

        _moving[_movingCount++] = i;
    }

    private void GrowMoving()
    {
        int n = _moving.Length * 2;
        Array.Resize(ref _moving, n);
        Array.Resize(ref _movingMin, n);
        Array.Resize(ref _movingMax, n);
        Array.Resize(ref _movingLayers, n);
    }

    private void BuildStaticGrid()
    {
        // Build numbers only grow, so an entry of an earlier build can never pass for one of this build.
        _staticBuild++;
        _staticStale = 0;
        Array.Clear(_staticMembers, 0, _staticBuilt);
        var registry = _registry;
        var colliders = registry.Colliders;
        int n = 0;
        for (int i = 0; i < registry.Count; i++)
        {
            var c = colliders[i];
            if (registry.Bodies[i] is null && !registry.Shapes[i].Large && _step - c.MovedStep >= QuietStepsBeforeRegrid)
            {
                c.StaticBuild = _staticBuild;
                if (n == _staticMembers.Length)
                {
                    Array.Resize(ref _staticMembers, n * 2);
                    Array.Resize(ref _staticIndex, n * 2);
                }

                _staticMembers[n] = c;
                _staticIndex[n] = i;
                n++;
            }
        }

        _staticBuilt = n;
        _staticGrid.Build(registry.Shapes, _staticIndex, n, idIsPosition: true, keepBoxes: true);
    }

    private void BuildGrids()
    {
        if (!MovingGridded)
        {
            var shapes = _registry.Shapes;
            for (int k = 0; k < _movingCount; k++)
            {
                ref var s = ref shapes[_moving[k]];
                _movingMin[k] = s.Min;
                _movingMax[k] = s.Max;
                _movingLayers[k] = 1 << s.Layer;
            }
        }
        else
        {
            _movingGrid.Build(_registry.Shapes, _moving, _movingCount, idIsPosition: false, keepBoxes: false);
        }

        var walked = WalkedGrid;
        WalkedCellsMin = (CellOf(walked.Min.X), CellOf(walked.Min.Y), CellOf(walked.Min.Z));
        WalkedCellsMax = (CellOf(walked.Max.X), CellOf(walked.Max.Y), CellOf(walked.Max.Z));
    }

    private int CellOf(float v) => GridCells.Of(v, _invCell);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void SetCells(ref ShapeData s)
    {
        bool finite = float.IsFinite(s.Min.X + s.Min.Y + s.Min.Z + s.Max.X + s.Max.Y + s.Max.Z);
        long cells = 0;
        if (finite)
        {
            s.CellX0 = CellOf(s.Min.X);
            s.CellY0 = CellOf(s.Min.Y);
            s.CellZ0 = CellOf(s.Min.Z);
            s.CellX1 = CellOf(s.Max.X);
            s.CellY1 = CellOf(s.Max.Y);
            s.CellZ1 = CellOf(s.Max.Z);
            cells = ((long)s.CellX1 - s.CellX0 + 1) * ((long)s.CellY1 - s.CellY0 + 1) * ((long)s.CellZ1 - s.CellZ0 + 1);
        }

        s.Large = !finite || cells > MaxCellsPerVolume || cells <= 0;
        s.CellCount = s.Large ? 0 : (int)cells;
    }

    /// <summary>Hands every candidate pair of this step (boxes touching, may count) to <paramref name="contacts"/>, the earlier-registered volume first.</summary>
    public void FindPairs(ContactTracker contacts)
    {
        if (!MovingGridded)
        {
            FindUngriddedMovingPairs(contacts);
        }
        else
        {
            FindGriddedMovingPairs(contacts);
        }

        // Without a per-step grid: volumes with a body against the static grid, through the static volumes near each.
        if (!MovingGridded && !_staticGrid.IsEmpty)
        {
            FindNearStaticPairs(contacts);
        }

        var bodies = _registry.Bodies;
        var shapes = _registry.Shapes;
        int count = _registry.Count;
        for (int k = 0; k < _largeCount; k++)
        {
            int i = _large[k];

            // Two volumes without a body never count, so a static large volume only looks at those with one.
            bool all = bodies[i] is not null;
            int n = all ? count : _bodiedCount;
            for (int m = 0; m < n; m++)
            {
                int j = all ? m : _bodied[m];

                // Two large volumes meet once, from the one listed first.
                if (j == i || (shapes[j].Large && j < i) || !Candidates(i, j))
                {
                    continue;
                }

                contacts.Test(i, j);
            }
        }
    }

    private void FindUngriddedMovingPairs(ContactTracker contacts)
    {
        // Few enough to pair each with each.
        var mins = _movingMin;
        var maxs = _movingMax;
        for (int p = 0; p < _movingCount - 1; p++)
        {
            var min = mins[p];
            var max = maxs[p];
            for (int q = p + 1; q < _movingCount; q++)
            {
                if (min.X > maxs[q].X || max.X < mins[q].X || min.Y > maxs[q].Y || max.Y < mins[q].Y
                    || min.Z > maxs[q].Z || max.Z < mins[q].Z)
                {
                    continue;
                }

                int i = Math.Min(_moving[p], _moving[q]);
                int j = Math.Max(_moving[p], _moving[q]);
                if (Candidates(i, j))
                {
                    contacts.Test(i, j);
                }
            }
        }
    }

    private void FindGriddedMovingPairs(ContactTracker contacts)
    {
        // The volumes with a body were listed first, so each bucket lists them first too: a pair needs one, so the
        // first of a pair is always one of those, and a cell stacked with static volumes costs only its bodies' share.
        var moving = _movingGrid;
        var ids = moving.Ids;
        var bodies = _registry.Bodies;
        var shapes = _registry.Shapes;
        int buckets = moving.BucketCount;
        for (int b = 0; b < buckets; b++)
        {
            int from = moving.Start(b);
            int to = moving.Start(b + 1);
            for (int p = from; p < to - 1; p++)
            {
                int i = ids[p];
                if (bodies[i] is null)
                {
                    break;
                }

                ref var a = ref shapes[i];
                for (int q = p + 1; q < to; q++)
                {
                    // A pair sharing several cells is tested once: in the cell holding the low corner of the overlap
                    // (the larger of the two low cells, cells growing with coordinates), looked at first because a
                    // stack of volumes shares many cells.
                    int j = ids[q];
                    ref var o = ref shapes[j];
                    if (i == j
                        || moving.Bucket(Math.Max(a.CellX0, o.CellX0), Math.Max(a.CellY0, o.CellY0), Math.Max(a.CellZ0, o.CellZ0)) != b
                        || !Candidates(i, j))
                    {
                        continue;
                    }

                    contacts.TestEitherOrder(i, j);
                }
            }
        }
    }

    private void FindNearStaticPairs(ContactTracker contacts)
    {
        var shapes = _registry.Shapes;
        var nearLists = _registry.NearLists;
        var colliders = _registry.Colliders;
        for (int k = 0; k < _bodiedCount; k++)
        {
            int i = _bodied[k];
            ref var s = ref shapes[i];
            if (s.Large)
            {
                continue;
            }

            ref var list = ref nearLists[i];
            if (list.Build != _staticBuild
                || s.Min.X < list.Min.X || s.Min.Y < list.Min.Y || s.Min.Z < list.Min.Z
                || s.Max.X > list.Max.X || s.Max.Y > list.Max.Y || s.Max.Z > list.Max.Z)
            {
                CollectNearStatics(i);
            }

            int count = list.Count;
            if (count == 0)
            {
                continue;
            }

            var near = colliders[i].NearStatics;
            for (int n = 0; n < count; n++)
            {
                var other = near[n];
                int j = other.RegistryIndex;
                if (j < 0 || !IsInStaticGrid(other) || !Candidates(i, j))
                {
                    continue;
                }

                contacts.TestEitherOrder(i, j);
            }
        }
    }

    // Lists, each once, the static grid's volumes whose boxes touch the volume's box grown by a margin: while the
    // volume stays inside that grown box (and the grid is not rebuilt) the list holds every static volume it can touch.
    private void CollectNearStatics(int i)
    {
        ref var s = ref _registry.Shapes[i];
        ref var list = ref _registry.NearLists[i];
        var c = _registry.Colliders[i];
        var margin = new Vector3(_cellSize * NearMargin);
        var min = s.Min - margin;
        var max = s.Max + margin;
        list.Min = min;
        list.Max = max;
        list.Build = _staticBuild;
        int count = 0;
        if (++_nearPass == int.MaxValue)
        {
            _nearPass = 1;
            for (int m = 0; m < _staticBuilt; m++)
            {
                _staticMembers[m].NearStamp = 0;
            }
        }

        var statics = _staticGrid;
        var ids = statics.Ids;
        var boxes = statics.Boxes;
        int x0 = CellOf(min.X);
        int y0 = CellOf(min.Y);
        int z0 = CellOf(min.Z);
        int x1 = CellOf(max.X);
        int y1 = CellOf(max.Y);
        int z1 = CellOf(max.Z);
        for (int x = x0; x <= x1; x++)
        {
            for (int y = y0; y <= y1; y++)
            {
                for (int z = z0; z <= z1; z++)
                {
                    int b = statics.Bucket(x, y, z);
                    int to = statics.Start(b + 1);
                    for (int e = statics.Start(b); e < to; e++)
                    {
                        ref readonly var box = ref boxes[e];
                        if (box.Min.X > max.X || box.Max.X < min.X
                            || box.Min.Y > max.Y || box.Max.Y < min.Y
                            || box.Min.Z > max.Z || box.Max.Z < min.Z)
                        {
                            continue;
                        }

                        var other = _staticMembers[ids[e]];
                        if (other.NearStamp == _nearPass)
                        {
                            continue;
                        }

                        other.NearStamp = _nearPass;
                        if (count == c.NearStatics.Length)
                        {
                            Array.Resize(ref c.NearStatics, Math.Max(8, count * 2));
                        }

                        c.NearStatics[count++] = other;
                    }
                }
            }
        }

        list.Count = count;
    }

    private bool Candidates(int i, int j)
    {
        PairChecks++;
        var shapes = _shapes;
        ref var a = ref shapes[i];
        ref var b = ref shapes[j];
        if (!(a.Trigger || b.Trigger))
        {
            return false;
        }

        var bodies = _bodies;
        var ra = bodies[i];
        var rb = bodies[j];
        if ((ra is null && rb is null) || ra == rb)
        {
            return false;
        }

        if ((_layerCollisions[a.Layer] & (1 << b.Layer)) == 0)
        {
            return false;
        }

        return a.Min.X <= b.Max.X && a.Max.X >= b.Min.X
            && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y
            && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;
    }
}
