using Rl = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Dashline.Engine.Raylib;

/// <summary>
/// The uploaded copies of engine meshes, keyed by mesh id: a mesh goes to the graphics card the first time it is
/// drawn and again only when its version changes. Meshes not drawn for a while are released (a rebuilt track
/// leaves its old mesh behind). Everything is released by <see cref="Dispose"/>, which must run before the window closes.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    // Ten seconds at 60 frames per second: long enough that a mesh hidden for a moment stays on the card.
    private const int EvictAfterFrames = 600;
    private const int SweepEveryFrames = 300;

    private readonly Dictionary<int, Entry> _entries = new(64);
    private int _frame;

    /// <summary>Meshes currently on the card.</summary>
    public int Count => _entries.Count;

    /// <summary>The uploaded copy of <paramref name="mesh"/>, uploading it when new or changed.</summary>
    public RlMesh Get(Rendering.Mesh mesh)
    {
        if (_entries.TryGetValue(mesh.Id, out var e))
        {
            e.LastUsed = _frame;
            if (e.Version == mesh.Version)
            {
                return e.Gpu;
            }

            Rl.UnloadMesh(e.Gpu);
            e.Gpu = Upload(mesh);
            e.Version = mesh.Version;
            return e.Gpu;
        }

        var gpu = Upload(mesh);
        _entries[mesh.Id] = new Entry { Gpu = gpu, Version = mesh.Version, LastUsed = _frame };
        return gpu;
    }

    /// <summary>Advances the frame count and now and then releases meshes that were not drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % SweepEveryFrames != 0)
        {
            return;
        }

        // Removing while enumerating a Dictionary is allowed (it does not invalidate the enumerator).
        foreach (var pair in _entries)
        {
            if (_frame - pair.Value.LastUsed > EvictAfterFrames)
            {
                Rl.UnloadMesh(pair.Value.Gpu);
                _entries.Remove(pair.Key);
            }
        }
    }

    public void Dispose()
    {
        foreach (var pair in _entries)
        {
            Rl.UnloadMesh(pair.Value.Gpu);
        }

        _entries.Clear();
    }

    /// <summary>Copies the engine mesh into raylib-owned memory and uploads it (static buffers).</summary>
    public static RlMesh Upload(Rendering.Mesh mesh)
    {
        var m = new RlMesh { VertexCount = mesh.VertexCount, TriangleCount = mesh.TriangleCount };
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        var colors = mesh.Colors;
        var indices = mesh.Indices;
        for (int i = 0; i < positions.Length; i++)
        {
            m.Vertices[(i * 3) + 0] = positions[i].X;
            m.Vertices[(i * 3) + 1] = positions[i].Y;
            m.Vertices[(i * 3) + 2] = positions[i].Z;
            m.Normals[(i * 3) + 0] = normals[i].X;
            m.Normals[(i * 3) + 1] = normals[i].Y;
            m.Normals[(i * 3) + 2] = normals[i].Z;
            m.TexCoords[(i * 2) + 0] = uvs.IsEmpty ? 0f : uvs[i].X;
            m.TexCoords[(i * 2) + 1] = uvs.IsEmpty ? 0f : uvs[i].Y;
            var c = colors.IsEmpty ? Rendering.Color.White : colors[i];
            m.Colors[(i * 4) + 0] = c.RByte;
            m.Colors[(i * 4) + 1] = c.GByte;
            m.Colors[(i * 4) + 2] = c.BByte;
            m.Colors[(i * 4) + 3] = c.AByte;
        }

        for (int i = 0; i < indices.Length; i++)
        {
            m.Indices[i] = (ushort)indices[i];
        }

        Rl.UploadMesh(ref m, false);
        return m;
    }

    private sealed class Entry
    {
        public RlMesh Gpu;
        public int Version;
        public int LastUsed;
    }
}
