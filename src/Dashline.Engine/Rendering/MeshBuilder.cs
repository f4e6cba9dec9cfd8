using System.Numerics;

namespace Dashline.Engine.Rendering;

/// <summary>
/// Builds a <see cref="Mesh"/> piece by piece: vertices and triangles, boxes, copies of other meshes, and ribbons
/// or slabs swept along a path (a track along a spline). Colours are stored per vertex, so one mesh can carry a
/// whole multi-coloured static set and draw in one call. Reuse a builder with <see cref="Clear"/>.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions;
    private readonly List<Vector3> _normals;
    private readonly List<Vector2> _uvs;
    private readonly List<Color> _colors;
    private readonly List<int> _indices;

    /// <summary>Creates a builder with room for the given counts (it grows past them).</summary>
    public MeshBuilder(int vertexCapacity = 64, int indexCapacity = 96)
    {
        _positions = new List<Vector3>(vertexCapacity);
        _normals = new List<Vector3>(vertexCapacity);
        _uvs = new List<Vector2>(vertexCapacity);
        _colors = new List<Color>(vertexCapacity);
        _indices = new List<int>(indexCapacity);
    }

    /// <summary>Vertices added so far; the index the next vertex gets.</summary>
    public int VertexCount => _positions.Count;

    /// <summary>Triangles added so far.</summary>
    public int TriangleCount => _indices.Count / 3;

    /// <summary>Adds a vertex (the normal is normalised) and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        _positions.Add(position);
        _normals.Add(Mesh.SafeNormalize(normal));
        _uvs.Add(uv);
        _colors.Add(color);
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle of three vertex indices, counter-clockwise seen from the front.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Adds the quad a-b-c-d (counter-clockwise from the front) as two triangles.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>Adds a unit cube (edge 1, centred) placed by <paramref name="transform"/>, in one colour.</summary>
    public void AddBox(Matrix4x4 transform, Color color) => AddBox(transform, color, color);

    /// <summary>
    /// Adds a unit cube placed by <paramref name="transform"/> with its top face in <paramref name="top"/> and the
    /// other faces in <paramref name="sides"/> (a platform with a pastel top and darker sides).
    /// </summary>
    public void AddBox(Matrix4x4 transform, Color top, Color sides)
    {
        NormalMatrix(transform, out var normalMatrix);
        for (int f = 0; f < 6; f++)
        {
            var n = s_faceNormals[f];
            var u = s_faceU[f];
            var v = Vector3.Cross(n, u);
            var color = f == 2 ? top : sides;
            var wn = Vector3.TransformNormal(n, normalMatrix);
            int a = AddVertex(Vector3.Transform((n - u - v) * 0.5f, transform), wn, new Vector2(0f, 1f), color);
            AddVertex(Vector3.Transform((n + u - v) * 0.5f, transform), wn, new Vector2(1f, 1f), color);
            AddVertex(Vector3.Transform((n + u + v) * 0.5f, transform), wn, new Vector2(1f, 0f), color);
            AddVertex(Vector3.Transform((n - u + v) * 0.5f, transform), wn, new Vector2(0f, 0f), color);
            AddQuad(a, a + 1, a + 2, a + 3);
        }
    }

    /// <summary>
    /// Adds an upright cylinder of diameter 1 and height 1 (centred) placed by <paramref name="transform"/>, with flat
    /// caps in <paramref name="top"/> (both caps) and the side in <paramref name="sides"/>: 4·segments−4 triangles.
    /// </summary>
    public void AddCylinder(Matrix4x4 transform, Color top, Color sides, int segments = 12)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        NormalMatrix(transform, out var normalMatrix);
        int start = VertexCount;
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            var n = Vector3.TransformNormal(dir, normalMatrix);
            float u = (float)i / segments;
            AddVertex(Vector3.Transform((dir * 0.5f) - new Vector3(0f, 0.5f, 0f), transform), n, new Vector2(u, 1f), sides);
            AddVertex(Vector3.Transform((dir * 0.5f) + new Vector3(0f, 0.5f, 0f), transform), n, new Vector2(u, 0f), sides);
        }

        for (int i = 0; i < segments; i++)
        {
            int a = start + (i * 2);
            AddQuad(a, a + 2, a + 3, a + 1);
        }

        for (int cap = 0; cap < 2; cap++)
        {
            bool up = cap == 0;
            float y = up ? 0.5f : -0.5f;
            var n = Vector3.TransformNormal(up ? Vector3.UnitY : -Vector3.UnitY, normalMatrix);
            int first = VertexCount;
            for (int i = 0; i < segments; i++)
            {
                float a = MathF.Tau * i / segments;
                float s = MathF.Sin(a);
                float c = MathF.Cos(a);
                AddVertex(Vector3.Transform(new Vector3(s * 0.5f, y, c * 0.5f), transform), n, new Vector2(0.5f + (s * 0.5f), 0.5f + (c * 0.5f)), top);
            }

            for (int i = 1; i < segments - 1; i++)
            {
                if (up)
                {
                    AddTriangle(first, first + i, first + i + 1);
                }
                else
                {
                    AddTriangle(first, first + i + 1, first + i);
                }
            }
        }
    }

    /// <summary>
    /// Adds a flat ring (an annulus) in the XZ plane facing +Y between <paramref name="innerRadius"/> and
    /// <paramref name="outerRadius"/>, placed by <paramref name="transform"/>: 2·segments triangles.
    /// </summary>
    public void AddRing(Matrix4x4 transform, float innerRadius, float outerRadius, Color color, int segments = 32)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        NormalMatrix(transform, out var normalMatrix);
        var n = Vector3.TransformNormal(Vector3.UnitY, normalMatrix);
        int start = VertexCount;
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            float u = (float)i / segments;
            AddVertex(Vector3.Transform(dir * innerRadius, transform), n, new Vector2(u, 0f), color);
            AddVertex(Vector3.Transform(dir * outerRadius, transform), n, new Vector2(u, 1f), color);
        }

        for (int i = 0; i < segments; i++)
        {
            int a = start + (i * 2);
            AddQuad(a, a + 1, a + 3, a + 2);
        }
    }

    /// <summary>
    /// Adds a copy of <paramref name="mesh"/> placed by <paramref name="transform"/>, its vertex colours (white when it
    /// has none) multiplied by <paramref name="tint"/>.
    /// </summary>
    public void AddMesh(Mesh mesh, Matrix4x4 transform, Color tint)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        NormalMatrix(transform, out var normalMatrix);
        int start = VertexCount;
        var p = mesh.Positions;
        var n = mesh.Normals;
        var uv = mesh.Uvs;
        var col = mesh.Colors;
        for (int i = 0; i < p.Length; i++)
        {
            var c = col.IsEmpty ? tint : new Color(col[i].R * tint.R, col[i].G * tint.G, col[i].B * tint.B, col[i].A * tint.A);
            AddVertex(Vector3.Transform(p[i], transform), Vector3.TransformNormal(n[i], normalMatrix), uv.IsEmpty ? Vector2.Zero : uv[i], c);
        }

        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i++)
        {
            _indices.Add(start + idx[i]);
        }
    }

    /// <summary>
    /// Adds a flat strip of <paramref name="width"/> swept along <paramref name="path"/> (at least two points), lying
    /// across <paramref name="up"/> and facing it. <paramref name="closed"/> joins the last point back to the first.
    /// Texture v runs along the strip, one unit per <paramref name="uvLength"/> of distance; u runs 0..1 across.
    /// </summary>
    public void AddRibbon(IReadOnlyList<Vector3> path, float width, Vector3 up, Color color, bool closed = false, float uvLength = 1f)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Count < 2)
        {
            throw new ArgumentException("A ribbon needs at least two path points.", nameof(path));
        }

        int count = closed ? path.Count + 1 : path.Count;
        float half = width * 0.5f;
        float distance = 0f;
        int start = VertexCount;
        for (int i = 0; i < count; i++)
        {
            var p = path[i % path.Count];
            if (i > 0)
            {
                distance += Vector3.Distance(path[(i - 1) % path.Count], p);
            }

            Frame(path, i % path.Count, closed, up, out var right, out var normal);
            float v = uvLength > 0f ? distance / uvLength : 0f;
            AddVertex(p - (right * half), normal, new Vector2(0f, v), color);
            AddVertex(p + (right * half), normal, new Vector2(1f, v), color);
        }

        for (int i = 0; i < count - 1; i++)
        {
            int a = start + (i * 2);

            // Going forward the right edge is on the right, so (left, right, next right, next left) winds toward up.
            AddQuad(a, a + 1, a + 3, a + 2);
        }
    }

    /// <summary>
    /// Adds a slab (a ribbon with thickness): a top of <paramref name="width"/> in <paramref name="top"/>, sides and
    /// bottom <paramref name="thickness"/> below it in <paramref name="sides"/>, and end caps when the path is open.
    /// </summary>
    public void AddSlab(IReadOnlyList<Vector3> path, float width, float thickness, Vector3 up, Color top, Color sides, bool closed = false)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Count < 2)
        {
            throw new ArgumentException("A slab needs at least two path points.", nameof(path));
        }

        int count = closed ? path.Count + 1 : path.Count;
        float half = width * 0.5f;

        // Four separate strips (top, right side, bottom, left side) so every face keeps its own flat normal.
        for (int face = 0; face < 4; face++)
        {
            int start = VertexCount;
            for (int i = 0; i < count; i++)
            {
                var p = path[i % path.Count];
                Frame(path, i % path.Count, closed, up, out var right, out var n);
                var down = -n * thickness;
                Vector3 a;
                Vector3 b;
                Vector3 normal;
                switch (face)
                {
                    case 0:
                        a = p - (right * half);
                        b = p + (right * half);
                        normal = n;
                        break;
                    case 1:
                        a = p + (right * half);
                        b = p + (right * half) + down;
                        normal = right;
                        break;
                    case 2:
                        a = p + (right * half) + down;
                        b = p - (right * half) + down;
                        normal = -n;
                        break;
                    default:
                        a = p - (right * half) + down;
                        b = p - (right * half);
                        normal = -right;
                        break;
                }

                var c = face == 0 ? top : sides;
                AddVertex(a, normal, new Vector2(0f, i), c);
                AddVertex(b, normal, new Vector2(1f, i), c);
            }

            for (int i = 0; i < count - 1; i++)
            {
                int a = start + (i * 2);
                AddQuad(a, a + 1, a + 3, a + 2);
            }
        }

        if (!closed)
        {
            AddSlabCap(path, 0, width, thickness, up, sides, false);
            AddSlabCap(path, path.Count - 1, width, thickness, up, sides, true);
        }
    }

    /// <summary>Makes a new mesh from what was added; the builder keeps its contents.</summary>
    public Mesh ToMesh(string name)
    {
        return new Mesh(name, _positions.ToArray(), _normals.ToArray(), _indices.ToArray(), _uvs.ToArray(), _colors.ToArray());
    }

    /// <summary>Replaces the geometry of <paramref name="mesh"/> with what was added (its id stays; its version grows).</summary>
    public void WriteTo(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        mesh.SetData(_positions.ToArray(), _normals.ToArray(), _indices.ToArray(), _uvs.ToArray(), _colors.ToArray());
    }

    /// <summary>Removes everything added, keeping the capacity.</summary>
    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _uvs.Clear();
        _colors.Clear();
        _indices.Clear();
    }

    private static readonly Vector3[] s_faceNormals = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };

    // A tangent per face; with v = n × u the corners (−u−v, +u−v, +u+v, −u+v) run counter-clockwise seen from outside.
    private static readonly Vector3[] s_faceU = { -Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitX, Vector3.UnitX, -Vector3.UnitX };

    private static void NormalMatrix(Matrix4x4 transform, out Matrix4x4 result)
    {
        // Normals follow the inverse transpose, so scaled boxes keep faces' normals perpendicular.
        if (!Matrix4x4.Invert(transform, out var inv))
        {
            result = transform;
            return;
        }

        result = Matrix4x4.Transpose(inv);
    }

    private static void Frame(IReadOnlyList<Vector3> path, int i, bool closed, Vector3 up, out Vector3 right, out Vector3 normal)
    {
        int n = path.Count;
        Vector3 prev = closed ? path[(i - 1 + n) % n] : path[Math.Max(0, i - 1)];
        Vector3 next = closed ? path[(i + 1) % n] : path[Math.Min(n - 1, i + 1)];
        var forward = Mesh.SafeNormalize(next - prev);
        right = Vector3.Cross(forward, up);
        if (right.LengthSquared() < 1e-10f)
        {
            right = Vector3.Cross(forward, Vector3.UnitZ);
        }

        right = Mesh.SafeNormalize(right);
        normal = Mesh.SafeNormalize(Vector3.Cross(right, forward));
    }

    private void AddSlabCap(IReadOnlyList<Vector3> path, int i, float width, float thickness, Vector3 up, Color color, bool end)
    {
        Frame(path, i, false, up, out var right, out var n);
        var forward = Vector3.Cross(n, right);
        var outward = end ? forward : -forward;
        var p = path[i];
        float half = width * 0.5f;
        var down = -n * thickness;
        var l = p - (right * half);
        var r = p + (right * half);
        int a = AddVertex(l + down, outward, new Vector2(0f, 1f), color);
        AddVertex(r + down, outward, new Vector2(1f, 1f), color);
        AddVertex(r, outward, new Vector2(1f, 0f), color);
        AddVertex(l, outward, new Vector2(0f, 0f), color);
        if (end)
        {
            AddQuad(a, a + 3, a + 2, a + 1);
        }
        else
        {
            AddQuad(a, a + 1, a + 2, a + 3);
        }
    }
}
