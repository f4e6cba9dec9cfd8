using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Physics;

/// <summary>
/// The world's physics, reached as <see cref="World.Physics"/>: the registry of enabled colliders and rigid bodies,
/// trigger contacts found every physics step, and ray queries.
/// <para>
/// Each physics step (after the components' physics-step updates) it applies the bodies' pending
/// <see cref="Rigidbody.MovePosition"/>/<see cref="Rigidbody.MoveRotation"/>, places again every volume whose transform
/// (or a parent's) or shape changed since it was last placed, and finds the touching pairs. Volumes without a rigid
/// body that stay where they are live in a static hash grid, built once and rebuilt only when volumes come or have
/// moved; each volume with a body keeps the list of static volumes near it and looks at those alone while it stays
/// near. Volumes moved by a body, and static ones moved in the last half second, are paired with each other one by
/// one while they are few and through a hash grid rebuilt every step when they are many; volumes too large for a grid
/// are tested against everything. A pair counts when at least one side is a trigger, at least one side has a
/// <see cref="Rigidbody"/> on its object or a parent, the two are not moved by the same body, and their layers
/// collide; pairs of two volumes without a body are never tested. A new contact calls
/// <see cref="Component.OnTriggerEnter"/> on every enabled component of each side's object, and also of the object of
/// the side's rigid body when that is a parent; it is reported again only after the pair has separated (or one side was
/// disabled) for a step. Contacts that begin in the same step are reported in the order their volumes were enabled
/// (by the earlier-enabled volume of each pair, then the other). A step allocates nothing once the lists have grown
/// to the crowd's size.
/// </para>
/// <para>
/// Queries see the volumes where the last physics step placed them; a collider enabled or disabled since, or a call
/// to <see cref="SyncTransforms"/>, refreshes every volume first. Of two volumes a ray enters at exactly the same
/// distance, the one registered first wins.
/// </para>
/// </summary>
public sealed class PhysicsWorld : IWorldSystem
{
    /// <summary>A layer mask with every layer.</summary>
    public const int AllLayers = -1;

    private const int MaxCellsPerVolume = 64;
    private const int MaxRayCells = 1 << 16;
    private const int MaxShortRayCells = 8;

    // A static volume that moved waits this many steps without moving outside the static grid before it rejoins it,
    // so a volume moved every step (without a body) never makes the static grid rebuild every step.
    private const int QuietStepsBeforeRegrid = 25;

    // How far, in cells, a volume with a body may move before the static volumes near it are listed again.
    private const float NearMargin = 0.4f;

    // Up to this many volumes outside the static grid are paired and cast against one by one, without a grid.
    private const int MaxUngriddedMoving = 24;

    private readonly World _world;
    private readonly int[] _layerCollisions = new int[32];
    private readonly List<Rigidbody> _bodies = new(256);
    private readonly Dictionary<long, int> _contacts = new(1024);
    private readonly List<ContactEvent> _enters = new(64);
    private readonly HashGrid _staticGrid = new();
    private readonly HashGrid _movingGrid = new();

    // The registry: enabled colliders and, by the same index, their placed volumes and the bodies that move them.
    private Collider[] _colliders = new Collider[256];
    private ShapeData[] _shapes = new ShapeData[256];
    private Rigidbody?[] _attached = new Rigidbody?[256];
    private Transform?[] _attachedFrom = new Transform?[256];
    private bool[] _attachKnown = new bool[256];
    private int[] _rayStamp = new int[256];

    // What each volume was last placed from (a collider keeps its own copy while disabled).
    private Placement[] _placement = new Placement[256];

    // For a volume with a body: the box its list of nearby static volumes (kept on the collider) was made for, the
    // static grid build it was made from (0: none), and its length.
    private Vector3[] _nearMin = new Vector3[256];
    private Vector3[] _nearMax = new Vector3[256];
    private int[] _nearBuild = new int[256];
    private int[] _nearCount = new int[256];
    private int _count;

    // The volumes of the static grid by the ids its entries carry (the moving grid's ids are registry indices).
    private Collider[] _staticMembers = new Collider[64];
    private int[] _staticIndex = new int[64];

    // Per step, by registry index: volumes too large for a grid, volumes with a body, and the volumes outside the
    // static grid with their boxes and layer bits.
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
    private bool _movingGridded;

    private Vector3 _gridMin;
    private Vector3 _gridMax;
    private bool _gridEmpty = true;
    private float _cellSize = 2.5f;
    private float _invCell = 1f / 2.5f;
    private int _nextContactId;
    private int _step;
    private int _rayPass;
    private int _nearPass;
    private bool _stale = true;
    private bool _attachDirty = true;
    private bool _dispatching;

    // The static grid's build number (colliders entered in it carry it), how many of its volumes have since gone or
    // moved out, and how many it was built with. Placements made under another cell size are redone.
    private int _staticBuild;
    private int _staticStale;
    private int _staticBuilt;
    private int _placementEpoch = 1;

    /// <summary>Creates the physics of <paramref name="world"/>; the world does this itself.</summary>
    public PhysicsWorld(World world)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        Array.Fill(_layerCollisions, -1);
    }

    /// <summary>When true (the default) rays also hit trigger volumes.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>
    /// Edge of a broad-phase grid cell in world units (default 2.5): about twice the size of the common moving volume.
    /// Volumes covering more than 64 cells are tested against everything instead.
    /// </summary>
    public float CellSize
    {
        get => _cellSize;
        set
        {
            if (!(value > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "A grid cell needs a size above 0.");
            }

            _cellSize = value;
            _invCell = 1f / value;
            _placementEpoch++;
            _stale = true;
        }
    }

    /// <summary>Number of colliders taking part in physics (enabled, on active objects).</summary>
    public int ColliderCount => _count;

    /// <summary>Number of touching pairs after the last step.</summary>
    public int ContactCount => _contacts.Count;

    /// <summary>Makes volumes on layers <paramref name="layerA"/> and <paramref name="layerB"/> ignore each other (or collide again).</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA > 31 || (uint)layerB > 31)
        {
            throw new ArgumentOutOfRangeException(ignore ? nameof(layerA) : nameof(layerB), "Layers are 0 to 31.");
        }

        if (ignore)
        {
            _layerCollisions[layerA] &= ~(1 << layerB);
            _layerCollisions[layerB] &= ~(1 << layerA);
        }
        else
        {
            _layerCollisions[layerA] |= 1 << layerB;
            _layerCollisions[layerB] |= 1 << layerA;
        }
    }

    /// <summary>True unless <see cref="IgnoreLayerCollision"/> made the two layers ignore each other.</summary>
    public bool GetLayerCollision(int layerA, int layerB) => (_layerCollisions[layerA & 31] & (1 << (layerB & 31))) != 0;

    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> (any length but zero) up to
    /// <paramref name="maxDistance"/> against the volumes whose object layer bit is set in <paramref name="layerMask"/>:
    /// solid ones, and triggers when <see cref="QueriesHitTriggers"/>. A volume that contains the origin is not hit.
    /// True with the nearest hit. Allocates nothing.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance >= 0f) || float.IsNaN(origin.X + origin.Y + origin.Z))
        {
            return false;
        }

        if (_stale)
        {
            SyncTransforms();
        }

        var dir = direction / len;
        bool triggers = QueriesHitTriggers;
        if (++_rayPass == int.MaxValue)
        {
            _rayPass = 1;
            Array.Clear(_rayStamp);
        }

        // Volumes listed once (large ones, and the moving ones when they are few) need no stamp against a second test.
        var q = new RayQuery(origin, dir, maxDistance, layerMask, triggers);
        for (int k = 0; k < _largeCount; k++)
        {
            TestRayOnce(_large[k], ref q);
        }

        if (!_movingGridded)
        {
            var mins = _movingMin;
            var maxs = _movingMax;
            for (int k = 0; k < _movingCount; k++)
            {
                if ((_movingLayers[k] & layerMask) == 0
                    || mins[k].X > q.SegMax.X || maxs[k].X < q.SegMin.X
                    || mins[k].Y > q.SegMax.Y || maxs[k].Y < q.SegMin.Y
                    || mins[k].Z > q.SegMax.Z || maxs[k].Z < q.SegMin.Z)
                {
                    continue;
                }

                TestRayOnce(_moving[k], ref q);
            }
        }

        bool walk = _movingGridded ? (_movingGrid.AllLayers & layerMask) != 0 : (_staticGrid.AllLayers & layerMask) != 0;
        if (walk && !_gridEmpty && TryScanShortRay(ref q))
        {
            walk = false;
        }

        if (walk && !_gridEmpty && ShapeTests.RayAabb(_gridMin, _gridMax, origin, dir, out float tEnter, out float tExit))
        {
            float t = MathF.Max(tEnter, 0f);
            float tEnd = MathF.Min(tExit, q.Best);
            if (t <= tEnd)
            {
                WalkGrid(ref q, t, tEnd);
            }
        }

        if (q.BestIndex < 0)
        {
            return false;
        }

        hit.Collider = _colliders[q.BestIndex];
        hit.Distance = q.Best;
        hit.Point = origin + (dir * q.Best);
        return true;
    }

    /// <summary>The same ray against every layer.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit) =>
        Raycast(origin, direction, maxDistance, AllLayers, out hit);

    /// <summary>Places every volume from its object's current transform, for queries made between physics steps.</summary>
    public void SyncTransforms()
    {
        RefreshShapes();
        BuildGrids();
        _stale = false;
    }

    /// <inheritdoc />
    public void OnFixedStep(float fixedDeltaTime)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].ApplyPendingMoves();
        }

        SyncTransforms();
        _step++;
        FindContacts();
        RemoveSeparated();
        Dispatch();
    }

    /// <inheritdoc />
    public void OnFrame(float deltaTime)
    {
    }

    /// <inheritdoc />
    public void OnLateFrame(float deltaTime)
    {
    }

    /// <inheritdoc />
    public void OnSceneUnloading()
    {
    }

    internal void Register(Collider c)
    {
        if (c.RegistryIndex >= 0)
        {
            return;
        }

        if (_count == _colliders.Length)
        {
            int n = _count * 2;
            Array.Resize(ref _colliders, n);
            Array.Resize(ref _shapes, n);
            Array.Resize(ref _attached, n);
            Array.Resize(ref _attachedFrom, n);
            Array.Resize(ref _attachKnown, n);
            Array.Resize(ref _rayStamp, n);
            Array.Resize(ref _placement, n);
            Array.Resize(ref _nearMin, n);
            Array.Resize(ref _nearMax, n);
            Array.Resize(ref _nearBuild, n);
            Array.Resize(ref _nearCount, n);
        }

        // A fresh contact id per enable: contacts of an earlier enable can never be mistaken for this one's.
        int i = _count;
        c.ContactId = ++_nextContactId;
        c.RegistryIndex = i;
        _colliders[i] = c;
        _shapes[i] = c.Parked?.Shape ?? default;
        _placement[i] = c.Parked?.From ?? default;
        _nearBuild[i] = 0;
        _nearCount[i] = 0;
        _attached[i] = null;
        _attachedFrom[i] = null;
        _attachKnown[i] = false;
        _rayStamp[i] = 0;
        if (IsInStaticGrid(c))
        {
            // Its entries are still in the static grid; they count again unless it turns out to have moved.
            _staticStale--;
        }

        _count++;
        _stale = true;
    }

    internal void Unregister(Collider c)
    {
        int i = c.RegistryIndex;
        if (i < 0)
        {
            return;
        }

        // The placement goes with the collider, for when it comes back.
        var parked = c.Parked ??= new ParkedPlacement();
        parked.Shape = _shapes[i];
        parked.From = _placement[i];
        int last = --_count;
        if (i != last)
        {
            _colliders[i] = _colliders[last];
            _colliders[i].RegistryIndex = i;
            _shapes[i] = _shapes[last];
            _attached[i] = _attached[last];
            _attachedFrom[i] = _attachedFrom[last];
            _attachKnown[i] = _attachKnown[last];
            _rayStamp[i] = _rayStamp[last];
            _placement[i] = _placement[last];
            _nearMin[i] = _nearMin[last];
            _nearMax[i] = _nearMax[last];
            _nearBuild[i] = _nearBuild[last];
            _nearCount[i] = _nearCount[last];
        }

        _colliders[last] = null!;
        _attached[last] = null;
        _attachedFrom[last] = null;
        c.RegistryIndex = -1;
        if (IsInStaticGrid(c))
        {
            _staticStale++;
        }

        _stale = true;
    }

    internal void Register(Rigidbody b)
    {
        if (b.RegistryIndex >= 0)
        {
            return;
        }

        b.RegistryIndex = _bodies.Count;
        _bodies.Add(b);
        _attachDirty = true;
    }

    internal void Unregister(Rigidbody b)
    {
        int i = b.RegistryIndex;
        if (i < 0)
        {
            return;
        }

        int last = _bodies.Count - 1;
        if (i != last)
        {
            _bodies[i] = _bodies[last];
            _bodies[i].RegistryIndex = i;
        }

        _bodies.RemoveAt(last);
        b.RegistryIndex = -1;
        _attachDirty = true;
    }

    /// <summary>The placed volume of registered collider <paramref name="index"/>, for tests.</summary>
    internal ShapeData ShapeAt(int index) => _shapes[index];

    /// <summary>Registered collider <paramref name="index"/>, for tests.</summary>
    internal Collider ColliderAt(int index) => _colliders[index];

    /// <summary>The enabled rigid body on the object of <paramref name="t"/> or its nearest parent with one.</summary>
    internal static Rigidbody? FindBody(Transform t)
    {
        for (Transform? p = t; p is not null; p = p.Parent)
        {
            var comps = p.Object.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody rb && rb.RegistryIndex >= 0)
                {
                    return rb;
                }
            }
        }

        return null;
    }

    private bool IsInStaticGrid(Collider c) => _staticBuild != 0 && c.StaticBuild == _staticBuild;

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

    private void RefreshShapes()
    {
        // The per-step lists are made in the same pass: large volumes, volumes with a body, and (added once the static
        // grid is settled, below) static volumes outside it.
        bool rebuildStatic = false;
        _largeCount = 0;
        _bodiedCount = 0;
        _movingCount = 0;
        _staticCount = 0;
        for (int i = 0; i < _count; i++)
        {
            var c = _colliders[i];
            var t = c.Transform;

            // Bodies are looked up again when one was enabled or disabled, or the collider's object changed parent.
            if (_attachDirty || !_attachKnown[i] || _attachedFrom[i] != t.Parent)
            {
                _attached[i] = FindBody(t);
                _attachedFrom[i] = t.Parent;
                _attachKnown[i] = true;
            }

            ref var s = ref _shapes[i];
            ref var from = ref _placement[i];
            int layer = c.Object.Layer & 31;
            s.Trigger = c.IsTrigger;
            s.ContactId = c.ContactId;
            bool isNew = from.Epoch != _placementEpoch;
            bool bodied = _attached[i] is not null;

            // The grids remember their volumes' layers for rays, so a layer change counts as a move.
            bool moved = isNew || layer != s.Layer;
            s.Layer = layer;
            if (isNew || from.TransformVersion != t.WorldVersion || from.ShapeVersion != c.ShapeVersion)
            {
                var min = bodied ? default : s.Min;
                var max = bodied ? default : s.Max;
                Place(c, t.LocalToWorld, ref s);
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
            if (!IsInStaticGrid(c) && _step - c.MovedStep >= QuietStepsBeforeRegrid)
            {
                rebuildStatic = true;
            }
        }

        _attachDirty = false;
        if (rebuildStatic || _staticStale > Math.Max(16, _staticBuilt / 2))
        {
            BuildStaticGrid();
        }

        // Many moving volumes go through a grid rebuilt every step; then the static ones go in it too, so one sweep
        // finds every pair (as cheap as the near lists for a crowd, and cheaper to keep).
        int loose = 0;
        for (int k = 0; k < _staticCount; k++)
        {
            if (!IsInStaticGrid(_colliders[_statics[k]]))
            {
                loose++;
            }
        }

        _movingGridded = _movingCount + loose > MaxUngriddedMoving;
        for (int k = 0; k < _staticCount; k++)
        {
            int i = _statics[k];
            if (_movingGridded || !IsInStaticGrid(_colliders[i]))
            {
                AppendMoving(i);
            }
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
        int n = 0;
        for (int i = 0; i < _count; i++)
        {
            var c = _colliders[i];
            if (_attached[i] is null && !_shapes[i].Large && _step - c.MovedStep >= QuietStepsBeforeRegrid)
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
        _staticGrid.Build(_shapes, _staticIndex, n, idIsPosition: true, keepBoxes: true);
    }

    private void BuildGrids()
    {
        if (!_movingGridded)
        {
            for (int k = 0; k < _movingCount; k++)
            {
                ref var s = ref _shapes[_moving[k]];
                _movingMin[k] = s.Min;
                _movingMax[k] = s.Max;
                _movingLayers[k] = 1 << s.Layer;
            }
        }
        else
        {
            _movingGrid.Build(_shapes, _moving, _movingCount, idIsPosition: false, keepBoxes: false);
        }

        // Rays walk the per-step grid when there is one (it holds the static volumes too), else the static grid.
        var walked = _movingGridded ? _movingGrid : _staticGrid;
        _gridEmpty = walked.IsEmpty;
        _gridMin = walked.Min;
        _gridMax = walked.Max;
    }

    private static void Place(Collider c, in Matrix4x4 m, ref ShapeData s)
    {
        var rx = new Vector3(m.M11, m.M12, m.M13);
        var ry = new Vector3(m.M21, m.M22, m.M23);
        var rz = new Vector3(m.M31, m.M32, m.M33);
        float sx = rx.Length();
        float sy = ry.Length();
        float sz = rz.Length();
        var ax = sx > 1e-12f ? rx / sx : Vector3.UnitX;
        var ay = sy > 1e-12f ? ry / sy : Vector3.UnitY;
        var az = sz > 1e-12f ? rz / sz : Vector3.UnitZ;
        s.Center = Vector3.Transform(c.Center, m);
        switch (c)
        {
            case BoxCollider box:
                {
                    s.Kind = ColliderShape.Box;
                    s.AxisX = ax;
                    s.AxisY = ay;
                    s.AxisZ = az;
                    var size = box.Size;
                    s.Half = new Vector3(MathF.Abs(size.X) * sx, MathF.Abs(size.Y) * sy, MathF.Abs(size.Z) * sz) * 0.5f;
                    var e = (Vector3.Abs(ax) * s.Half.X) + (Vector3.Abs(ay) * s.Half.Y) + (Vector3.Abs(az) * s.Half.Z);
                    s.Min = s.Center - e;
                    s.Max = s.Center + e;
                    break;
                }

            case SphereCollider sphere:
                {
                    s.Kind = ColliderShape.Sphere;
                    s.Radius = MathF.Abs(sphere.Radius) * MathF.Max(sx, MathF.Max(sy, sz));
                    var e = new Vector3(s.Radius);
                    s.Min = s.Center - e;
                    s.Max = s.Center + e;
                    break;
                }

            case CapsuleCollider capsule:
                {
                    s.Kind = ColliderShape.Capsule;
                    Vector3 axis;
                    float along;
                    float across;
                    switch (capsule.Direction)
                    {
                        case 0:
                            axis = ax;
                            along = sx;
                            across = MathF.Max(sy, sz);
                            break;
                        case 2:
                            axis = az;
                            along = sz;
                            across = MathF.Max(sx, sy);
                            break;
                        default:
                            axis = ay;
                            along = sy;
                            across = MathF.Max(sx, sz);
                            break;
                    }

                    s.Radius = MathF.Abs(capsule.Radius) * across;
                    float halfSegment = MathF.Max(0f, (MathF.Abs(capsule.Height) * along * 0.5f) - s.Radius);
                    s.P0 = s.Center - (axis * halfSegment);
                    s.P1 = s.Center + (axis * halfSegment);
                    var e = new Vector3(s.Radius);
                    s.Min = Vector3.Min(s.P0, s.P1) - e;
                    s.Max = Vector3.Max(s.P0, s.P1) + e;
                    break;
                }

            default:
                throw new NotSupportedException($"Unknown collider type {c.GetType().Name}.");
        }
    }

    private int CellOf(float v) => (int)MathF.Floor(v * _invCell);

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
            cells = (long)(s.CellX1 - s.CellX0 + 1) * (s.CellY1 - s.CellY0 + 1) * (s.CellZ1 - s.CellZ0 + 1);
        }

        s.Large = !finite || cells > MaxCellsPerVolume || cells <= 0;
        s.CellCount = s.Large ? 0 : (int)cells;
    }

    private void FindContacts()
    {
        _enters.Clear();
        if (!_movingGridded)
        {
            // Few enough to pair each with each (the first of a pair is always the earlier-registered volume).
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
                        TestPair(i, j);
                    }
                }
            }
        }
        else
        {
            FindGriddedMovingPairs();
        }

        // Without a per-step grid: volumes with a body against the static grid, through the static volumes near each.
        bool statics = !_movingGridded && !_staticGrid.IsEmpty;
        for (int k = 0; statics && k < _bodiedCount; k++)
        {
            int i = _bodied[k];
            ref var s = ref _shapes[i];
            if (s.Large)
            {
                continue;
            }

            if (_nearBuild[i] != _staticBuild
                || s.Min.X < _nearMin[i].X || s.Min.Y < _nearMin[i].Y || s.Min.Z < _nearMin[i].Z
                || s.Max.X > _nearMax[i].X || s.Max.Y > _nearMax[i].Y || s.Max.Z > _nearMax[i].Z)
            {
                CollectNearStatics(i);
            }

            int count = _nearCount[i];
            if (count == 0)
            {
                continue;
            }

            var near = _colliders[i].NearStatics;
            for (int n = 0; n < count; n++)
            {
                var other = near[n];
                int j = other.RegistryIndex;
                if (j < 0 || !IsInStaticGrid(other) || !Candidates(i, j))
                {
                    continue;
                }

                if (i < j)
                {
                    TestPair(i, j);
                }
                else
                {
                    TestPair(j, i);
                }
            }
        }

        for (int k = 0; k < _largeCount; k++)
        {
            int i = _large[k];

            // Two volumes without a body never count, so a static large volume only looks at those with one.
            bool all = _attached[i] is not null;
            int n = all ? _count : _bodiedCount;
            for (int m = 0; m < n; m++)
            {
                int j = all ? m : _bodied[m];

                // Two large volumes meet once, from the one listed first.
                if (j == i || (_shapes[j].Large && j < i) || !Candidates(i, j))
                {
                    continue;
                }

                TestPair(i, j);
            }
        }

        SortEnters();
    }

    private void FindGriddedMovingPairs()
    {
        // The first of a pair is always the earlier-registered volume.
        var moving = _movingGrid;
        var ids = moving.Ids;
        int buckets = moving.BucketCount;
        for (int b = 0; b < buckets; b++)
        {
            int from = moving.Start(b);
            int to = moving.Start(b + 1);
            for (int p = from; p < to - 1; p++)
            {
                int i = ids[p];
                for (int q = p + 1; q < to; q++)
                {
                    int j = ids[q];
                    if (i == j || !Candidates(i, j))
                    {
                        continue;
                    }

                    // A pair sharing several cells is tested once: in the cell holding the low corner of the overlap.
                    var corner = Vector3.Max(_shapes[i].Min, _shapes[j].Min);
                    if (moving.Bucket(CellOf(corner.X), CellOf(corner.Y), CellOf(corner.Z)) != b)
                    {
                        continue;
                    }

                    if (i < j)
                    {
                        TestPair(i, j);
                    }
                    else
                    {
                        TestPair(j, i);
                    }
                }
            }
        }
    }

    // Lists, each once, the static grid's volumes whose boxes touch the volume's box grown by a margin: while the
    // volume stays inside that grown box (and the grid is not rebuilt) the list holds every static volume it can touch.
    private void CollectNearStatics(int i)
    {
        ref var s = ref _shapes[i];
        var c = _colliders[i];
        var margin = new Vector3(_cellSize * NearMargin);
        var min = s.Min - margin;
        var max = s.Max + margin;
        _nearMin[i] = min;
        _nearMax[i] = max;
        _nearBuild[i] = _staticBuild;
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

        _nearCount[i] = count;
    }

    private bool Candidates(int i, int j)
    {
        ref var a = ref _shapes[i];
        ref var b = ref _shapes[j];
        if (!(a.Trigger || b.Trigger))
        {
            return false;
        }

        var ra = _attached[i];
        var rb = _attached[j];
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

    private void TestPair(int i, int j)
    {
        ref var a = ref _shapes[i];
        ref var b = ref _shapes[j];
        if (!ShapeTests.Overlap(a, b))
        {
            return;
        }

        long key = a.ContactId < b.ContactId
            ? ((long)a.ContactId << 32) | (uint)b.ContactId
            : ((long)b.ContactId << 32) | (uint)a.ContactId;
        ref int stamp = ref CollectionsMarshal.GetValueRefOrAddDefault(_contacts, key, out bool existed);
        if (!existed)
        {
            _enters.Add(new ContactEvent(_colliders[i], _colliders[j], a.ContactId, b.ContactId));
        }

        stamp = _step;
    }

    private void SortEnters()
    {
        // Insertion sort by contact ids (the order of enabling): a step rarely starts more than a few contacts, and
        // the order must not depend on how the grids happen to lay the volumes out.
        var span = CollectionsMarshal.AsSpan(_enters);
        for (int i = 1; i < span.Length; i++)
        {
            var item = span[i];
            int j = i - 1;
            while (j >= 0 && Compare(span[j], item) > 0)
            {
                span[j + 1] = span[j];
                j--;
            }

            span[j + 1] = item;
        }
    }

    private static int Compare(in ContactEvent x, in ContactEvent y)
    {
        int c = Math.Min(x.IdA, x.IdB).CompareTo(Math.Min(y.IdA, y.IdB));
        return c != 0 ? c : Math.Max(x.IdA, x.IdB).CompareTo(Math.Max(y.IdA, y.IdB));
    }

    private void RemoveSeparated()
    {
        // Removing while enumerating is allowed for Dictionary and keeps the sweep allocation-free.
        foreach (var kv in _contacts)
        {
            if (kv.Value != _step)
            {
                _contacts.Remove(kv.Key);
            }
        }
    }

    private void Dispatch()
    {
        if (_enters.Count == 0 || _dispatching)
        {
            return;
        }

        _dispatching = true;
        try
        {
            for (int e = 0; e < _enters.Count; e++)
            {
                var ev = _enters[e];

                // A callback earlier in this list may have disabled or destroyed one side: that contact is over.
                if (ev.A.ContactId != ev.IdA || ev.B.ContactId != ev.IdB || ev.A.RegistryIndex < 0 || ev.B.RegistryIndex < 0)
                {
                    continue;
                }

                Notify(ev.A, ev.B);
                if (ev.B.RegistryIndex >= 0 && ev.A.RegistryIndex >= 0)
                {
                    Notify(ev.B, ev.A);
                }
            }
        }
        finally
        {
            _enters.Clear();
            _dispatching = false;
        }
    }

    private void Notify(Collider self, Collider other)
    {
        var obj = self.Object;
        NotifyObject(obj, other);
        int i = self.RegistryIndex;
        var body = i >= 0 ? _attached[i] : null;
        if (body is not null && body.Object != obj && !body.IsDestroyed)
        {
            NotifyObject(body.Object, other);
        }
    }

    private static void NotifyObject(SceneObject obj, Collider other)
    {
        var comps = obj.Components;
        for (int k = 0; k < comps.Count; k++)
        {
            var c = comps[k];
            if (c.IsActiveAndEnabled)
            {
                c.OnTriggerEnter(other);
            }
        }
    }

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
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1) > MaxShortRayCells)
        {
            return false;
        }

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
        int layerMask = q.LayerMask;
        var statics = _staticGrid;
        if (!_movingGridded && !statics.IsEmpty)
        {
            var ids = statics.Ids;
            var boxes = statics.Boxes;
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

                var c = _staticMembers[ids[e]];
                if (c.RegistryIndex >= 0 && IsInStaticGrid(c))
                {
                    TestRay(c.RegistryIndex, ref q);
                }
            }
        }

        var moving = _movingGrid;
        if (_movingGridded && !moving.IsEmpty)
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
        if (_rayStamp[i] == _rayPass)
        {
            return;
        }

        _rayStamp[i] = _rayPass;
        TestRayOnce(i, ref q);
    }

    private void TestRayOnce(int i, ref RayQuery q)
    {
        ref var s = ref _shapes[i];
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
        // inside the cells already visited.
        var origin = q.Origin;
        var dir = q.Dir;
        var p = origin + (dir * t);
        int x = CellOf(p.X);
        int y = CellOf(p.Y);
        int z = CellOf(p.Z);
        int stepX = dir.X > 0f ? 1 : (dir.X < 0f ? -1 : 0);
        int stepY = dir.Y > 0f ? 1 : (dir.Y < 0f ? -1 : 0);
        int stepZ = dir.Z > 0f ? 1 : (dir.Z < 0f ? -1 : 0);
        float nextX = NextBoundary(origin.X, dir.X, x, stepX);
        float nextY = NextBoundary(origin.Y, dir.Y, y, stepY);
        float nextZ = NextBoundary(origin.Z, dir.Z, z, stepZ);
        float deltaX = stepX != 0 ? _cellSize / MathF.Abs(dir.X) : float.PositiveInfinity;
        float deltaY = stepY != 0 ? _cellSize / MathF.Abs(dir.Y) : float.PositiveInfinity;
        float deltaZ = stepZ != 0 ? _cellSize / MathF.Abs(dir.Z) : float.PositiveInfinity;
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

            tEnd = MathF.Min(tEnd, q.Best);
        }
    }

    private float NextBoundary(float o, float d, int cell, int step)
    {
        if (step == 0)
        {
            return float.PositiveInfinity;
        }

        float boundary = (step > 0 ? cell + 1 : cell) * _cellSize;
        return (boundary - o) / d;
    }

    private readonly record struct ContactEvent(Collider A, Collider B, int IdA, int IdB);

    /// <summary>What a volume was last placed from, so an unchanged one is not placed again.</summary>
    internal struct Placement
    {
        public int Epoch;
        public int TransformVersion;
        public int ShapeVersion;
        public bool HadBody;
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
