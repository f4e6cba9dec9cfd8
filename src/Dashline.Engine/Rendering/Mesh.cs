using System.Numerics;

namespace Dashline.Engine.Rendering;

/// <summary>
/// Triangle geometry in object space: positions, unit normals, optional texture coordinates and vertex colours,
/// and a triangle list of indices. A mesh is shared by every renderer that shows it; the backend uploads it once
/// (keyed by <see cref="Id"/>) and again only when <see cref="Version"/> changes. Winding is counter-clockwise seen
/// from the front. At most <see cref="MaxVertices"/> vertices (16-bit indices on the GPU).
/// </summary>
public sealed class Mesh
{
    /// <summary>The largest vertex count a mesh may hold.</summary>
    public const int MaxVertices = 65535;

    private static int s_nextId;

    private Vector3[] _positions = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[]? _uvs;
    private Color[]? _colors;
    private int[] _indices = Array.Empty<int>();

    /// <summary>
    /// Creates a mesh from arrays it takes ownership of (do not change them afterwards; use <see cref="SetData"/>).
    /// </summary>
    public Mesh(string name, Vector3[] positions, Vector3[] normals, int[] indices, Vector2[]? uvs = null, Color[]? colors = null)
    {
        Id = Interlocked.Increment(ref s_nextId);
        Name = name;
        SetData(positions, normals, indices, uvs, colors);
    }

    /// <summary>A process-wide unique id, stable for the mesh's life.</summary>
    public int Id { get; }

    /// <summary>Starts at 1 and grows by one each time the geometry is replaced.</summary>
    public int Version { get; private set; }

    /// <summary>A name for logs.</summary>
    public string Name { get; }

    /// <summary>Vertex positions.</summary>
    public ReadOnlySpan<Vector3> Positions => _positions;

    /// <summary>Unit vertex normals, one per position.</summary>
    public ReadOnlySpan<Vector3> Normals => _normals;

    /// <summary>Texture coordinates (one per position), or empty when the mesh has none.</summary>
    public ReadOnlySpan<Vector2> Uvs => _uvs;

    /// <summary>Vertex colours (one per position), or empty when the mesh has none (drawn as white).</summary>
    public ReadOnlySpan<Color> Colors => _colors;

    /// <summary>Triangle list: three indices per triangle, each less than <see cref="VertexCount"/>.</summary>
    public ReadOnlySpan<int> Indices => _indices;

    /// <summary>True when the mesh has texture coordinates.</summary>
    public bool HasUvs => _uvs is not null;

    /// <summary>True when the mesh has vertex colours.</summary>
    public bool HasColors => _colors is not null;

    /// <summary>Number of vertices.</summary>
    public int VertexCount => _positions.Length;

    /// <summary>Number of triangles.</summary>
    public int TriangleCount => _indices.Length / 3;

    /// <summary>The smallest corner of the axis-aligned box around the positions.</summary>
    public Vector3 BoundsMin { get; private set; }

    /// <summary>The largest corner of the axis-aligned box around the positions.</summary>
    public Vector3 BoundsMax { get; private set; }

    /// <summary>The centre of a sphere around every position (the centre of the bounding box).</summary>
    public Vector3 BoundingCenter { get; private set; }

    /// <summary>The radius of the sphere around <see cref="BoundingCenter"/> that holds every position.</summary>
    public float BoundingRadius { get; private set; }

    /// <summary>
    /// Replaces the geometry (the arrays are taken over) and bumps <see cref="Version"/> so the backend uploads it again.
    /// Throws when the arrays disagree in length, an index is out of range or the vertex count exceeds <see cref="MaxVertices"/>.
    /// </summary>
    public void SetData(Vector3[] positions, Vector3[] normals, int[] indices, Vector2[]? uvs = null, Color[]? colors = null)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(indices);
        if (positions.Length > MaxVertices)
        {
            throw new ArgumentException($"Mesh '{Name}' has {positions.Length} vertices; at most {MaxVertices} fit.", nameof(positions));
        }

        if (normals.Length != positions.Length)
        {
            throw new ArgumentException($"Mesh '{Name}' has {normals.Length} normals for {positions.Length} positions.", nameof(normals));
        }

        if (uvs is not null && uvs.Length != positions.Length)
        {
            throw new ArgumentException($"Mesh '{Name}' has {uvs.Length} texture coordinates for {positions.Length} positions.", nameof(uvs));
        }

        if (colors is not null && colors.Length != positions.Length)
        {
            throw new ArgumentException($"Mesh '{Name}' has {colors.Length} colours for {positions.Length} positions.", nameof(colors));
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{Name}' has {indices.Length} indices, not a whole number of triangles.", nameof(indices));
        }

        for (int i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)positions.Length)
            {
                throw new ArgumentException($"Mesh '{Name}' index {i} is {indices[i]}, outside 0..{positions.Length - 1}.", nameof(indices));
            }
        }

        _positions = positions;
        _normals = normals;
        _indices = indices;
        _uvs = uvs;
        _colors = colors;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < positions.Length; i++)
        {
            min = Vector3.Min(min, positions[i]);
            max = Vector3.Max(max, positions[i]);
        }

        BoundsMin = positions.Length > 0 ? min : Vector3.Zero;
        BoundsMax = positions.Length > 0 ? max : Vector3.Zero;
        BoundingCenter = (BoundsMin + BoundsMax) * 0.5f;
        float r2 = 0f;
        for (int i = 0; i < positions.Length; i++)
        {
            r2 = MathF.Max(r2, Vector3.DistanceSquared(positions[i], BoundingCenter));
        }

        BoundingRadius = MathF.Sqrt(r2);
        Version++;
    }

    /// <summary>
    /// A mesh from vertex lists. Missing normals are computed (smooth, area-weighted); missing colours draw white.
    /// </summary>
    public static Mesh FromLists(string name, IReadOnlyList<Vector3> positions, IReadOnlyList<int> indices, IReadOnlyList<Vector3>? normals = null, IReadOnlyList<Vector2>? uvs = null, IReadOnlyList<Color>? colors = null)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(indices);
        var p = ToArray(positions);
        var idx = ToArray(indices);
        Vector3[] n;
        if (normals is null)
        {
            n = new Vector3[p.Length];
            if (idx.Length % 3 == 0)
            {
                ComputeNormals(p, idx, n);
            }
        }
        else
        {
            n = ToArray(normals);
            for (int i = 0; i < n.Length; i++)
            {
                n[i] = SafeNormalize(n[i]);
            }
        }

        return new Mesh(name, p, n, idx, uvs is null ? null : ToArray(uvs), colors is null ? null : ToArray(colors));
    }

    /// <summary>A box centred on the origin: 24 vertices, 12 triangles, flat faces, uvs 0..1 per face.</summary>
    public static Mesh Box(Vector3 size, string name = "box")
    {
        var b = new MeshBuilder(24, 36);
        b.AddBox(Matrix4x4.CreateScale(size), Color.White);
        return b.ToMesh(name);
    }

    /// <summary>A cube of edge 1 centred on the origin.</summary>
    public static Mesh Box() => Box(Vector3.One, "cube");

    /// <summary>
    /// A smooth sphere centred on the origin with <paramref name="segments"/> around and <paramref name="rings"/> from
    /// pole to pole: 2·segments·(rings−1) triangles (168 at the defaults).
    /// </summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 12, int rings = 8, string name = "sphere")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);
        var b = new MeshBuilder((segments + 1) * (rings + 1), segments * (rings - 1) * 6);
        AddLathe(b, segments, rings, ring =>
        {
            float phi = MathF.PI * ring / rings;
            return (radius * MathF.Sin(phi), radius * MathF.Cos(phi), MathF.Sin(phi), MathF.Cos(phi));
        });
        return b.ToMesh(name);
    }

    /// <summary>
    /// An upright cylinder centred on the origin (axis +Y, from −height/2 to +height/2) with flat caps:
    /// 4·segments−4 triangles (44 at the default).
    /// </summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 12, string name = "cylinder")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var b = new MeshBuilder(((segments + 1) * 2) + (segments * 2), (segments * 6) + ((segments - 2) * 6));
        b.AddCylinder(Matrix4x4.CreateScale(radius * 2f, height, radius * 2f), Color.White, Color.White, segments);
        return b.ToMesh(name);
    }

    /// <summary>
    /// An upright capsule centred on the origin: total <paramref name="height"/> along +Y (at least 2·radius),
    /// two hemispheres of <paramref name="capRings"/> rings each joined by one band:
    /// 4·segments·capRings triangles (80 at the defaults).
    /// </summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 10, int capRings = 2, string name = "capsule")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(capRings, 1);
        float half = MathF.Max(0f, (height * 0.5f) - radius);
        int rings = (capRings * 2) + 1;
        var b = new MeshBuilder((segments + 1) * (rings + 1), segments * (rings - 1) * 6);
        AddLathe(b, segments, rings, ring =>
        {
            // Rings 0..capRings are the top hemisphere, capRings+1..rings the bottom one; the band between is straight.
            bool top = ring <= capRings;
            float phi = top ? (MathF.PI * 0.5f * ring / capRings) : (MathF.PI * 0.5f * (1f + ((float)(ring - capRings - 1) / capRings)));
            float s = MathF.Sin(phi);
            float c = MathF.Cos(phi);
            return (radius * s, (radius * c) + (top ? half : -half), s, c);
        });
        return b.ToMesh(name);
    }

    /// <summary>
    /// A flat rectangle in the XZ plane facing +Y, centred on the origin, split into
    /// <paramref name="subdivisions"/>² cells: 2·subdivisions² triangles.
    /// </summary>
    public static Mesh Plane(float width = 1f, float depth = 1f, int subdivisions = 1, string name = "plane")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(subdivisions, 1);
        int n = subdivisions + 1;
        var b = new MeshBuilder(n * n, subdivisions * subdivisions * 6);
        for (int z = 0; z < n; z++)
        {
            for (int x = 0; x < n; x++)
            {
                float u = (float)x / subdivisions;
                float v = (float)z / subdivisions;
                b.AddVertex(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v), Color.White);
            }
        }

        for (int z = 0; z < subdivisions; z++)
        {
            for (int x = 0; x < subdivisions; x++)
            {
                int i = (z * n) + x;
                b.AddQuad(i + n, i + n + 1, i + 1, i);
            }
        }

        return b.ToMesh(name);
    }

    /// <summary>
    /// A flat disc in the XZ plane facing +Y with a colour that fades from <paramref name="center"/> to
    /// <paramref name="edge"/> (the blob shadow uses it): <paramref name="segments"/> triangles.
    /// </summary>
    public static Mesh Disc(float radius, int segments, Color center, Color edge, string name = "disc")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var b = new MeshBuilder(segments + 1, segments * 3);
        int c = b.AddVertex(Vector3.Zero, Vector3.UnitY, new Vector2(0.5f, 0.5f), center);
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            float s = MathF.Sin(a);
            float co = MathF.Cos(a);
            b.AddVertex(new Vector3(s * radius, 0f, co * radius), Vector3.UnitY, new Vector2(0.5f + (s * 0.5f), 0.5f + (co * 0.5f)), edge);
        }

        for (int i = 0; i < segments; i++)
        {
            b.AddTriangle(c, c + 1 + i, c + 1 + ((i + 1) % segments));
        }

        return b.ToMesh(name);
    }

    /// <summary>A unit square in the XY plane facing +Z, centred on the origin, uvs with v down (for sprites).</summary>
    public static Mesh Quad(string name = "quad")
    {
        var b = new MeshBuilder(4, 6);
        int a = b.AddVertex(new Vector3(-0.5f, -0.5f, 0f), Vector3.UnitZ, new Vector2(0f, 1f), Color.White);
        b.AddVertex(new Vector3(0.5f, -0.5f, 0f), Vector3.UnitZ, new Vector2(1f, 1f), Color.White);
        b.AddVertex(new Vector3(0.5f, 0.5f, 0f), Vector3.UnitZ, new Vector2(1f, 0f), Color.White);
        b.AddVertex(new Vector3(-0.5f, 0.5f, 0f), Vector3.UnitZ, new Vector2(0f, 0f), Color.White);
        b.AddQuad(a, a + 1, a + 2, a + 3);
        return b.ToMesh(name);
    }

    internal static Vector3 SafeNormalize(Vector3 v)
    {
        float l = v.Length();
        return l > 1e-12f ? v / l : Vector3.UnitY;
    }

    internal static void ComputeNormals(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices, Span<Vector3> normals)
    {
        normals.Clear();
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t];
            int b = indices[t + 1];
            int c = indices[t + 2];
            if ((uint)a >= (uint)positions.Length || (uint)b >= (uint)positions.Length || (uint)c >= (uint)positions.Length)
            {
                continue;
            }

            // The cross product's length is twice the area, so big triangles weigh more.
            var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }

        for (int i = 0; i < normals.Length; i++)
        {
            normals[i] = SafeNormalize(normals[i]);
        }
    }

    private static void AddLathe(MeshBuilder b, int segments, int rings, Func<int, (float Radius, float Y, float NormalRadius, float NormalY)> ring)
    {
        int start = b.VertexCount;
        for (int r = 0; r <= rings; r++)
        {
            var (rad, y, nr, ny) = ring(r);
            for (int i = 0; i <= segments; i++)
            {
                float a = MathF.Tau * i / segments;
                float s = MathF.Sin(a);
                float c = MathF.Cos(a);
                b.AddVertex(new Vector3(s * rad, y, c * rad), SafeNormalize(new Vector3(s * nr, ny, c * nr)), new Vector2((float)i / segments, (float)r / rings), Color.White);
            }
        }

        int row = segments + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int i = 0; i < segments; i++)
            {
                int a = start + (r * row) + i;
                int below = a + row;

                // Pole rows collapse to a point: one triangle per segment there instead of a quad.
                if (r == 0)
                {
                    b.AddTriangle(a, below, below + 1);
                }
                else if (r == rings - 1)
                {
                    b.AddTriangle(a, below, a + 1);
                }
                else
                {
                    b.AddQuad(a, below, below + 1, a + 1);
                }
            }
        }
    }

    private static T[] ToArray<T>(IReadOnlyList<T> list)
    {
        var a = new T[list.Count];
        for (int i = 0; i < a.Length; i++)
        {
            a[i] = list[i];
        }

        return a;
    }
}
