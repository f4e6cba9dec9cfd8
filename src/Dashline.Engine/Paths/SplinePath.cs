using System.Numerics;
using Dashline.Engine.Numerics;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Paths;

/// <summary>
/// A smooth path through <see cref="ControlPoints"/> (local to the object): a centripetal Catmull-Rom curve, which
/// passes through every point without loops or cusps, optionally closed from the last point back to the first.
/// The curve is sampled into vertices <see cref="Spacing"/> apart; lookups interpolate between them.
/// <para>
/// Every lookup is in world space with the object's current transform, and distances are world distances measured
/// along the sampled path. A lookup at a distance is a binary search (O(log n)) and allocates nothing; moving the path
/// object re-measures the path once, at the next lookup.
/// </para>
/// <para>
/// Beyond either end: <see cref="EndOfPathInstruction.Loop"/> wraps round, <see cref="EndOfPathInstruction.Reverse"/>
/// ping-pongs (a negative distance mirrors a positive one) and <see cref="EndOfPathInstruction.Stop"/> clamps (a
/// negative distance gives the first point). Directions and rotations always face the way of growing distance,
/// also on the way back of a ping-pong.
/// </para>
/// </summary>
public sealed class SplinePath : Component
{
    private const float MinSpacing = 0.01f;
    private const int ChunkSegments = 32;

    private Vector3[] _local = Array.Empty<Vector3>();
    private Vector3[] _world = Array.Empty<Vector3>();
    private Vector3[] _worldTangent = Array.Empty<Vector3>();
    private float[] _cumulative = Array.Empty<float>();
    private Vector3[] _chunkCenter = Array.Empty<Vector3>();
    private float[] _chunkRadius = Array.Empty<float>();
    private float[] _chunkBound = Array.Empty<float>();
    private int _chunkCount;
    private int _count;
    private bool _closed;
    private float _spacing = 0.2f;
    private bool _dirty = true;
    private bool _worldDirty = true;
    private Matrix4x4 _worldMatrix;

    /// <summary>The points the path passes through, in the object's local space. Call <see cref="NotifyEdited"/> after changing them.</summary>
    public List<Vector3> ControlPoints { get; } = new();

    /// <summary>True when the path runs from the last point back to the first (the loop closes smoothly).</summary>
    public bool Closed
    {
        get => _closed;
        set
        {
            _closed = value;
            _dirty = true;
        }
    }

    /// <summary>Distance between sampled vertices in local units (default 0.2; at least 0.01).</summary>
    public float Spacing
    {
        get => _spacing;
        set
        {
            _spacing = MathF.Max(MinSpacing, value);
            _dirty = true;
        }
    }

    /// <summary>Raised after <see cref="NotifyEdited"/> rebuilt the path.</summary>
    public event Action? Edited;

    /// <summary>Total length in world units (0 with fewer than two distinct control points).</summary>
    public float Length
    {
        get
        {
            EnsureWorld();
            return _count == 0 ? 0f : _cumulative[_count - 1];
        }
    }

    /// <summary>Number of sampled vertices (a closed path repeats its first vertex at the end).</summary>
    public int VertexCount
    {
        get
        {
            EnsureWorld();
            return _count;
        }
    }

    /// <summary>The world position of sampled vertex <paramref name="index"/>.</summary>
    public Vector3 GetVertex(int index)
    {
        EnsureWorld();
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }

        return _world[index];
    }

    /// <summary>The world point at <paramref name="distance"/> along the path.</summary>
    public Vector3 GetPointAtDistance(float distance, EndOfPathInstruction endOfPath = EndOfPathInstruction.Loop)
    {
        EnsureWorld();
        if (_count == 0)
        {
            return Transform.Position;
        }

        if (_count == 1)
        {
            return _world[0];
        }

        Locate(distance, endOfPath, out int i, out float f);
        return Vector3.Lerp(_world[i], _world[i + 1], f);
    }

    /// <summary>The unit world direction of the path at <paramref name="distance"/>; -Z of the object for an empty path.</summary>
    public Vector3 GetDirectionAtDistance(float distance, EndOfPathInstruction endOfPath = EndOfPathInstruction.Loop)
    {
        EnsureWorld();
        if (_count < 2)
        {
            return Transform.Forward;
        }

        Locate(distance, endOfPath, out int i, out float f);
        var d = Vector3.Lerp(_worldTangent[i], _worldTangent[i + 1], f);
        float len = d.Length();
        return len > 1e-6f ? d / len : Vector3.Normalize(_world[i + 1] - _world[i]);
    }

    /// <summary>
    /// The world rotation whose forward (-Z) follows the path at <paramref name="distance"/>, with world up as the
    /// up hint.
    /// </summary>
    public Quaternion GetRotationAtDistance(float distance, EndOfPathInstruction endOfPath = EndOfPathInstruction.Loop) =>
        MathX.LookRotation(GetDirectionAtDistance(distance, endOfPath), Vector3.UnitY);

    /// <summary>
    /// The distance along the path (in [0, <see cref="Length"/>]) of the path point closest to
    /// <paramref name="worldPoint"/>; on a tie, the first along the path. Allocation-free; it checks the segments of
    /// the runs of vertices whose bounding sphere could hold a closer point.
    /// </summary>
    public float GetClosestDistanceAlongPath(Vector3 worldPoint)
    {
        EnsureWorld();
        if (_count < 2)
        {
            return 0f;
        }

        // Scan the chunk that looks nearest first, so its result lets the others be skipped by their bounds.
        int nearest = 0;
        for (int k = 0; k < _chunkCount; k++)
        {
            float b = MathF.Max(0f, Vector3.Distance(worldPoint, _chunkCenter[k]) - _chunkRadius[k]);
            _chunkBound[k] = b * b;
            if (_chunkBound[k] < _chunkBound[nearest])
            {
                nearest = k;
            }
        }

        float best = float.MaxValue;
        float bestDistance = 0f;
        ScanChunk(nearest, worldPoint, ref best, ref bestDistance);
        for (int k = 0; k < _chunkCount; k++)
        {
            if (k != nearest && _chunkBound[k] <= best)
            {
                ScanChunk(k, worldPoint, ref best, ref bestDistance);
            }
        }

        return bestDistance;
    }

    private void ScanChunk(int chunk, Vector3 worldPoint, ref float best, ref float bestDistance)
    {
        int from = chunk * ChunkSegments;
        int to = Math.Min(from + ChunkSegments, _count - 1);
        for (int i = from; i < to; i++)
        {
            var a = _world[i];
            var ab = _world[i + 1] - a;
            float lenSq = ab.LengthSquared();
            float t = lenSq > 1e-12f ? Math.Clamp(Vector3.Dot(worldPoint - a, ab) / lenSq, 0f, 1f) : 0f;
            float dSq = Vector3.DistanceSquared(worldPoint, a + (ab * t));
            float d = _cumulative[i] + ((_cumulative[i + 1] - _cumulative[i]) * t);
            if (dSq < best || (dSq == best && d < bestDistance))
            {
                best = dSq;
                bestDistance = d;
            }
        }
    }

    /// <summary>Rebuilds the sampled path from the control points at once and raises <see cref="Edited"/>.</summary>
    public void NotifyEdited()
    {
        _dirty = true;
        EnsureWorld();
        Edited?.Invoke();
    }

    /// <inheritdoc />
    protected internal override void Awake() => EnsureWorld();

    private void Locate(float distance, EndOfPathInstruction endOfPath, out int index, out float fraction)
    {
        float length = _cumulative[_count - 1];
        float d;
        if (length <= 0f || float.IsNaN(distance))
        {
            d = 0f;
        }
        else
        {
            switch (endOfPath)
            {
                case EndOfPathInstruction.Loop:
                    d = distance % length;
                    if (d < 0f)
                    {
                        d += length;
                    }

                    break;
                case EndOfPathInstruction.Reverse:
                    d = MathF.Abs(distance) % (2f * length);
                    if (d > length)
                    {
                        d = (2f * length) - d;
                    }

                    break;
                default:
                    d = Math.Clamp(distance, 0f, length);
                    break;
            }
        }

        // The last vertex index whose cumulative distance is at or below d.
        int lo = 0;
        int hi = _count - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (_cumulative[mid] <= d)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        index = lo;
        float seg = _cumulative[lo + 1] - _cumulative[lo];
        fraction = seg > 1e-9f ? Math.Clamp((d - _cumulative[lo]) / seg, 0f, 1f) : 0f;
    }

    private void EnsureWorld()
    {
        if (_dirty)
        {
            RebuildLocal();
            _dirty = false;
            _worldDirty = true;
        }

        var m = Transform.LocalToWorld;
        if (!_worldDirty && m == _worldMatrix)
        {
            return;
        }

        _worldMatrix = m;
        _worldDirty = false;
        if (_world.Length < _count)
        {
            _world = new Vector3[_local.Length];
            _worldTangent = new Vector3[_local.Length];
            _cumulative = new float[_local.Length];
        }

        for (int i = 0; i < _count; i++)
        {
            _world[i] = Vector3.Transform(_local[i], m);
        }

        float total = 0f;
        if (_count > 0)
        {
            _cumulative[0] = 0f;
        }

        for (int i = 1; i < _count; i++)
        {
            total += Vector3.Distance(_world[i - 1], _world[i]);
            _cumulative[i] = total;
        }

        BuildChunks();

        // Vertex tangents: the central difference inside, the end segments at the ends (joined across the seam when closed).
        for (int i = 0; i < _count; i++)
        {
            Vector3 t;
            if (_count < 2)
            {
                t = Vector3.Zero;
            }
            else if (i == 0 || i == _count - 1)
            {
                t = _closed && _count > 2
                    ? (_world[1] - _world[0]) + (_world[_count - 1] - _world[_count - 2])
                    : (i == 0 ? _world[1] - _world[0] : _world[i] - _world[i - 1]);
            }
            else
            {
                t = _world[i + 1] - _world[i - 1];
            }

            float len = t.Length();
            _worldTangent[i] = len > 1e-9f ? t / len : Vector3.Zero;
        }
    }

    private void BuildChunks()
    {
        int segments = Math.Max(0, _count - 1);
        _chunkCount = (segments + ChunkSegments - 1) / ChunkSegments;
        if (_chunkCenter.Length < _chunkCount)
        {
            _chunkCenter = new Vector3[_chunkCount];
            _chunkRadius = new float[_chunkCount];
            _chunkBound = new float[_chunkCount];
        }

        for (int k = 0; k < _chunkCount; k++)
        {
            int from = k * ChunkSegments;
            int to = Math.Min(from + ChunkSegments, _count - 1);
            var min = _world[from];
            var max = min;
            for (int i = from + 1; i <= to; i++)
            {
                min = Vector3.Min(min, _world[i]);
                max = Vector3.Max(max, _world[i]);
            }

            var center = (min + max) * 0.5f;
            float r = 0f;
            for (int i = from; i <= to; i++)
            {
                r = MathF.Max(r, Vector3.Distance(center, _world[i]));
            }

            _chunkCenter[k] = center;
            _chunkRadius[k] = r;
        }
    }

    private void RebuildLocal()
    {
        var pts = CleanControlPoints();
        if (pts.Count == 0)
        {
            _count = 0;
            return;
        }

        if (pts.Count == 1)
        {
            EnsureLocalCapacity(1);
            _local[0] = pts[0];
            _count = 1;
            return;
        }

        // Dense samples of the curve, then an even resampling by arc length.
        int segments = _closed ? pts.Count : pts.Count - 1;
        var dense = new List<Vector3>(segments * 16);
        dense.Add(pts[0]);
        for (int s = 0; s < segments; s++)
        {
            var p1 = pts[s];
            var p2 = pts[(s + 1) % pts.Count];
            var p0 = s > 0 || _closed ? pts[(s - 1 + pts.Count) % pts.Count] : (2f * p1) - p2;
            var p3 = s + 2 < pts.Count || _closed ? pts[(s + 2) % pts.Count] : (2f * p2) - p1;
            float chord = Vector3.Distance(p1, p2);
            int steps = Math.Clamp((int)MathF.Ceiling(chord / _spacing * 4f), 8, 4096);
            for (int k = 1; k <= steps; k++)
            {
                dense.Add(CentripetalCatmullRom(p0, p1, p2, p3, k / (float)steps));
            }
        }

        float total = 0f;
        for (int i = 1; i < dense.Count; i++)
        {
            total += Vector3.Distance(dense[i - 1], dense[i]);
        }

        int divisions = Math.Max(1, (int)MathF.Round(total / _spacing));
        float step = total / divisions;
        EnsureLocalCapacity(divisions + 1);
        _local[0] = dense[0];
        int n = 1;
        float travelled = 0f;
        float next = step;
        for (int i = 1; i < dense.Count && n < divisions; i++)
        {
            float seg = Vector3.Distance(dense[i - 1], dense[i]);
            while (n < divisions && travelled + seg >= next)
            {
                float f = seg > 1e-12f ? (next - travelled) / seg : 0f;
                _local[n++] = Vector3.Lerp(dense[i - 1], dense[i], f);
                next += step;
            }

            travelled += seg;
        }

        _local[n++] = dense[^1];
        _count = n;
    }

    private List<Vector3> CleanControlPoints()
    {
        var pts = new List<Vector3>(ControlPoints.Count);
        for (int i = 0; i < ControlPoints.Count; i++)
        {
            if (pts.Count == 0 || Vector3.DistanceSquared(pts[^1], ControlPoints[i]) > 1e-10f)
            {
                pts.Add(ControlPoints[i]);
            }
        }

        // A closed path that repeats its first point at the end closes on its own.
        if (_closed && pts.Count > 2 && Vector3.DistanceSquared(pts[0], pts[^1]) <= 1e-10f)
        {
            pts.RemoveAt(pts.Count - 1);
        }

        return pts;
    }

    private void EnsureLocalCapacity(int n)
    {
        if (_local.Length < n)
        {
            _local = new Vector3[n];
        }

        _worldDirty = true;
    }

    private static Vector3 CentripetalCatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        // Knot spacing by the square root of chord length (alpha 0.5) is what prevents cusps and self-loops.
        float t0 = 0f;
        float t1 = t0 + Knot(p0, p1);
        float t2 = t1 + Knot(p1, p2);
        float t3 = t2 + Knot(p2, p3);
        float t = t1 + ((t2 - t1) * u);
        var a1 = Mix(p0, p1, t0, t1, t);
        var a2 = Mix(p1, p2, t1, t2, t);
        var a3 = Mix(p2, p3, t2, t3, t);
        var b1 = Mix(a1, a2, t0, t2, t);
        var b2 = Mix(a2, a3, t1, t3, t);
        return Mix(b1, b2, t1, t2, t);
    }

    private static float Knot(Vector3 a, Vector3 b) => MathF.Max(MathF.Sqrt(Vector3.Distance(a, b)), 1e-4f);

    private static Vector3 Mix(Vector3 a, Vector3 b, float ta, float tb, float t)
    {
        float span = tb - ta;
        return span < 1e-9f ? a : (a * ((tb - t) / span)) + (b * ((t - ta) / span));
    }
}
