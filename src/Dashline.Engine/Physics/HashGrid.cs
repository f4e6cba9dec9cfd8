using System.Numerics;

namespace Dashline.Engine.Physics;

/// <summary>
/// A uniform grid of cells hashed into buckets, built in one go from a set of placed volumes: each bucket lists, in
/// the order the volumes were added, every volume covering a cell that hashes to it. Buckets number a power of two
/// at least twice the entries, so a small set is cheap to build and to sweep. Grows its arrays to the largest set seen
/// and never allocates below that.
/// </summary>
internal sealed class HashGrid
{
    private const int MinBuckets = 16;

    private Collider[] _members = new Collider[64];
    private int _memberCount;
    private int _entryCount;
    private Entry[] _entries = new Entry[256];
    private int[] _bucketStart = new int[MinBuckets + 1];
    private int[] _bucketFill = new int[MinBuckets];
    private int[] _bucketLayers = new int[MinBuckets];

    /// <summary>Number of buckets of the last build (a power of two).</summary>
    public int BucketCount { get; private set; } = MinBuckets;

    /// <summary>The entries, bucket by bucket: bucket b holds [<see cref="Start"/>(b), <see cref="Start"/>(b + 1)).</summary>
    public Entry[] Entries => _entries;

    /// <summary>Low corner of the bounding box of every volume in the last build.</summary>
    public Vector3 Min { get; private set; }

    /// <summary>High corner of the bounding box of every volume in the last build.</summary>
    public Vector3 Max { get; private set; }

    /// <summary>True when the last build holds no volume.</summary>
    public bool IsEmpty { get; private set; } = true;

    /// <summary>Volumes added since the last <see cref="Clear"/>.</summary>
    public int MemberCount => _memberCount;

    /// <summary>Forgets the volumes added (the last build stays readable until the next one).</summary>
    public void Clear()
    {
        Array.Clear(_members, 0, _memberCount);
        _memberCount = 0;
    }

    /// <summary>Adds a volume whose placement has its cell range set and is not too large for a grid.</summary>
    public void Add(Collider c)
    {
        if (_memberCount == _members.Length)
        {
            Array.Resize(ref _members, _memberCount * 2);
        }

        _members[_memberCount++] = c;
    }

    /// <summary>First entry of bucket <paramref name="bucket"/> (and, for the next bucket, one past its last).</summary>
    public int Start(int bucket) => _bucketStart[bucket];

    /// <summary>The layer bits of every volume in the last build, as they were then.</summary>
    public int AllLayers { get; private set; }

    /// <summary>The layer bits of every volume listed in bucket <paramref name="bucket"/>, as they were at the build.</summary>
    public int Layers(int bucket) => _bucketLayers[bucket];

    /// <summary>The bucket of cell (<paramref name="x"/>, <paramref name="y"/>, <paramref name="z"/>).</summary>
    public int Bucket(int x, int y, int z) => ((x * 73856093) ^ (y * 19349663) ^ (z * 83492791)) & (BucketCount - 1);

    /// <summary>Lays the added volumes out in the buckets.</summary>
    public void Build()
    {
        int entryCount = 0;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < _memberCount; i++)
        {
            ref var s = ref _members[i].Placed;
            entryCount += s.CellCount;
            min = Vector3.Min(min, s.Min);
            max = Vector3.Max(max, s.Max);
        }

        IsEmpty = entryCount == 0;
        Min = min;
        Max = max;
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

        if (_entries.Length < entryCount)
        {
            _entries = new Entry[Math.Max(entryCount, _entries.Length * 2)];
        }
        else if (_entryCount > entryCount)
        {
            // Drops the references an earlier, larger build left behind.
            Array.Clear(_entries, entryCount, _entryCount - entryCount);
        }

        _entryCount = entryCount;

        Array.Clear(_bucketFill, 0, buckets);
        Array.Clear(_bucketLayers, 0, buckets);
        for (int i = 0; i < _memberCount; i++)
        {
            ref var s = ref _members[i].Placed;
            for (int x = s.CellX0; x <= s.CellX1; x++)
            {
                for (int y = s.CellY0; y <= s.CellY1; y++)
                {
                    for (int z = s.CellZ0; z <= s.CellZ1; z++)
                    {
                        _bucketFill[Bucket(x, y, z)]++;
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
        int all = 0;
        for (int i = 0; i < _memberCount; i++)
        {
            var c = _members[i];
            ref var s = ref c.Placed;
            int layer = 1 << s.Layer;
            for (int x = s.CellX0; x <= s.CellX1; x++)
            {
                for (int y = s.CellY0; y <= s.CellY1; y++)
                {
                    for (int z = s.CellZ0; z <= s.CellZ1; z++)
                    {
                        int b = Bucket(x, y, z);
                        _entries[_bucketFill[b]++] = new Entry(c, s.Min, s.Max);
                        _bucketLayers[b] |= layer;
                    }
                }
            }

            all |= layer;
        }

        AllLayers = all;
    }

    /// <summary>One volume in one bucket, with its bounding box as it was at the build (so a sweep reads no volume it need not).</summary>
    internal readonly struct Entry
    {
        public readonly Collider Collider;
        public readonly Vector3 Min;
        public readonly Vector3 Max;

        public Entry(Collider collider, Vector3 min, Vector3 max)
        {
            Collider = collider;
            Min = min;
            Max = max;
        }
    }
}
