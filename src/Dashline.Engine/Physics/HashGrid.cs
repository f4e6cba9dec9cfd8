using System.Numerics;

namespace Dashline.Engine.Physics;

/// <summary>
/// A uniform grid of cells hashed into buckets, built in one go from placed volumes: each bucket lists, in the order
/// the volumes were given, an id for every volume covering a cell that hashes to it (and, when asked for, the volume's
/// bounding box beside it, so a sweep can pass over volumes without reading them). Buckets number a power of two at
/// least twice the entries, so a small set is cheap to build and to sweep. Holds no object references, grows its
/// arrays to the largest set seen and never allocates below that.
/// </summary>
internal sealed class HashGrid
{
    private const int MinBuckets = 16;

    private int[] _ids = new int[256];
    private Box[] _boxes = Array.Empty<Box>();
    private int[] _bucketStart = new int[MinBuckets + 1];
    private int[] _bucketFill = new int[MinBuckets];
    private int[] _bucketLayers = new int[MinBuckets];
    private bool _keptBoxes;

    /// <summary>Cells listed by every build so far, one per cell per volume (work done, for tests).</summary>
    public long CellsListed { get; private set; }

    /// <summary>Number of buckets of the last build (a power of two).</summary>
    public int BucketCount { get; private set; } = MinBuckets;

    /// <summary>The ids, bucket by bucket: bucket b holds [<see cref="Start"/>(b), <see cref="Start"/>(b + 1)).</summary>
    public int[] Ids => _ids;

    /// <summary>The bounding box beside each id, when the last build kept boxes.</summary>
    public Box[] Boxes => _boxes;

    /// <summary>Low corner of the bounding box of every volume in the last build.</summary>
    public Vector3 Min { get; private set; }

    /// <summary>High corner of the bounding box of every volume in the last build.</summary>
    public Vector3 Max { get; private set; }

    /// <summary>True when the last build holds no volume.</summary>
    public bool IsEmpty { get; private set; } = true;

    /// <summary>The layer bits of every volume in the last build, as they were then.</summary>
    public int AllLayers { get; private set; }

    /// <summary>First entry of bucket <paramref name="bucket"/> (and, for the next bucket, one past its last).</summary>
    public int Start(int bucket) => _bucketStart[bucket];

    /// <summary>
    /// The layer bits of every volume listed in bucket <paramref name="bucket"/>, as they were at the build (every
    /// layer when the build kept no boxes).
    /// </summary>
    public int Layers(int bucket) => _keptBoxes ? _bucketLayers[bucket] : -1;

    /// <summary>The bucket of cell (<paramref name="x"/>, <paramref name="y"/>, <paramref name="z"/>).</summary>
    public int Bucket(int x, int y, int z) => ((x * 73856093) ^ (y * 19349663) ^ (z * 83492791)) & (BucketCount - 1);

    /// <summary>
    /// Lays out the volumes <paramref name="shapes"/>[<paramref name="members"/>[k]] for k below <paramref name="count"/>
    /// (cells set, none too large for a grid). Each is listed by that index, or by k with <paramref name="idIsPosition"/>;
    /// <paramref name="keepBoxes"/> keeps their boxes beside the ids.
    /// </summary>
    public void Build(ShapeData[] shapes, int[] members, int count, bool idIsPosition, bool keepBoxes)
    {
        int entryCount = 0;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        int all = 0;
        for (int k = 0; k < count; k++)
        {
            ref var s = ref shapes[members[k]];
            entryCount += s.CellCount;
            min = Vector3.Min(min, s.Min);
            max = Vector3.Max(max, s.Max);
            all |= 1 << s.Layer;
        }

        IsEmpty = entryCount == 0;
        Min = min;
        Max = max;
        AllLayers = all;
        int buckets = MinBuckets;
        while (buckets < entryCount * 2)
        {
            buckets *= 2;
        }

        BucketCount = buckets;
        if (_bucketFill.Length < buckets)
        {
            _bucketFill = new int[buckets];
            _bucketStart = new int[buckets + 1];
            _bucketLayers = new int[buckets];
        }

        if (_ids.Length < entryCount)
        {
            _ids = new int[Math.Max(entryCount, _ids.Length * 2)];
        }

        if (keepBoxes && _boxes.Length < entryCount)
        {
            _boxes = new Box[Math.Max(entryCount, _ids.Length)];
        }

        // Buckets' layers (for rays to pass over buckets) come with the boxes: the grid rebuilt every step skips both.
        _keptBoxes = keepBoxes;
        Array.Clear(_bucketFill, 0, buckets);
        if (keepBoxes)
        {
            Array.Clear(_bucketLayers, 0, buckets);
        }

        for (int k = 0; k < count; k++)
        {
            ref var s = ref shapes[members[k]];
            int layer = 1 << s.Layer;
            for (int x = s.CellX0; x <= s.CellX1; x++)
            {
                for (int y = s.CellY0; y <= s.CellY1; y++)
                {
                    for (int z = s.CellZ0; z <= s.CellZ1; z++)
                    {
                        int b = Bucket(x, y, z);
                        CellsListed++;
                        _bucketFill[b]++;
                        if (keepBoxes)
                        {
                            _bucketLayers[b] |= layer;
                        }
                    }
                }
            }
        }

        int start = 0;
        for (int b = 0; b < buckets; b++)
        {
            _bucketStart[b] = start;
            start += _bucketFill[b];
            _bucketFill[b] = _bucketStart[b];
        }

        _bucketStart[buckets] = start;
        for (int k = 0; k < count; k++)
        {
            int member = members[k];
            ref var s = ref shapes[member];
            int id = idIsPosition ? k : member;
            for (int x = s.CellX0; x <= s.CellX1; x++)
            {
                for (int y = s.CellY0; y <= s.CellY1; y++)
                {
                    for (int z = s.CellZ0; z <= s.CellZ1; z++)
                    {
                        int e = _bucketFill[Bucket(x, y, z)]++;
                        _ids[e] = id;
                        if (keepBoxes)
                        {
                            _boxes[e] = new Box(s.Min, s.Max);
                        }
                    }
                }
            }
        }
    }

    /// <summary>A volume's bounding box as it was at the build.</summary>
    internal readonly struct Box
    {
        public readonly Vector3 Min;
        public readonly Vector3 Max;

        public Box(Vector3 min, Vector3 max)
        {
            Min = min;
            Max = max;
        }
    }
}
