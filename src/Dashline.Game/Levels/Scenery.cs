using System.Numerics;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Game.Content;

namespace Dashline.Game.Levels;

/// <summary>
/// The distant world around a level's track: floating islands (a grassy top over a rocky point) scattered around and
/// below the course, a few far towers standing on the larger ones, and low-poly clouds drifting at every height. The
/// placement is worked out from the level's name and course, so a level always looks the same and the race's random
/// numbers are left alone. It is cheap to draw: three shared meshes (the renderer draws all copies of one in a
/// single call), static, no updates, and whatever is out of view is culled; the fog melts the far ones into the sky.
/// Nothing comes within <see cref="Clearance"/> of the course sideways, nor within <see cref="BelowClearance"/>
/// under it, so it never stands in a camera's way.
/// </summary>
public static class Scenery
{
    /// <summary>Nearest a piece of scenery comes to the course, sideways or below.</summary>
    public const float Clearance = 40f;

    /// <summary>Nearest a piece straight below the course comes to it.</summary>
    public const float BelowClearance = 42f;

    /// <summary>Farthest a piece stands from the course.</summary>
    public const float Reach = 140f;

    private const int Islands = 20;
    private const int Clouds = 16;
    private const int Towers = 4;

    private static readonly Color s_rock = Color.FromHex("#A89C94")!.Value;
    private static readonly Color s_rockDark = Color.FromHex("#857A76")!.Value;
    private static readonly Color s_stone = Color.FromHex("#EDE6DC")!.Value;
    private static readonly Color s_roof = Color.FromHex("#E8746A")!.Value;
    private static readonly Color s_cloud = Color.FromHex("#FFFFFF")!.Value;

    private static readonly Dictionary<string, Mesh> s_islands = new();
    private static readonly Lazy<Mesh> s_cloudMesh = new(BuildCloud);
    private static readonly Lazy<Mesh> s_towerMesh = new(BuildTower);

    /// <summary>Creates the "Scenery" object with every island, tower and cloud under it; returns it.</summary>
    public static SceneObject Build(World world, LevelFile level, CourseGeometry course)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(course);
        var root = world.CreateObject("Scenery");
        var line = CourseLine(course, level.Track.Apron);
        var random = new Random(StableHash(level.Name));
        var grass = Color.FromHex(level.Track.LaneColors.Count > 0 ? level.Track.LaneColors[0] : null) ?? new Color(0.7f, 0.9f, 0.65f);
        var island = IslandMesh(grass);
        var material = TrackVisuals.VertexColored;

        var bigIslands = new List<(Vector3 Position, float Size)>();
        for (int i = 0, tries = 0; i < Islands && tries < Islands * 20; tries++)
        {
            // Around and well below the track: the islands float in the haze the platforms float over.
            if (Spot(random, line, Clearance, -70f, -8f) is not Vector3 at)
            {
                continue;
            }

            float size = 4f + (float)(random.NextDouble() * 9f);
            float yaw = (float)(random.NextDouble() * MathF.Tau);
            Place(root, "Island", island, material, Matrix4x4.CreateScale(size, size * (0.8f + (float)(random.NextDouble() * 0.5f)), size) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(at));
            if (size > 8f)
            {
                bigIslands.Add((at, size));
            }

            i++;
        }

        for (int i = 0; i < Math.Min(Towers, bigIslands.Count); i++)
        {
            var (at, size) = bigIslands[i];
            float height = size * (0.9f + (0.12f * i));
            Place(root, "Tower", s_towerMesh.Value, material, Matrix4x4.CreateScale(size * 0.3f, height, size * 0.3f) * Matrix4x4.CreateTranslation(at + new Vector3(size * 0.2f, size * 0.12f, 0f)));
        }

        for (int i = 0, tries = 0; i < Clouds && tries < Clouds * 20; tries++)
        {
            if (Spot(random, line, Clearance + 5f, -35f, 25f) is not Vector3 at)
            {
                continue;
            }

            float size = 3f + (float)(random.NextDouble() * 5f);
            float yaw = (float)(random.NextDouble() * MathF.Tau);
            Place(root, "Cloud", s_cloudMesh.Value, material, Matrix4x4.CreateScale(size * 1.6f, size * 0.7f, size) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(at));
            i++;
        }

        return root;
    }

    /// <summary>The course's centre line every few metres, apron included, for keeping the scenery clear of it.</summary>
    internal static List<Vector3> CourseLine(CourseGeometry course, float apron)
    {
        var line = new List<Vector3>();
        for (float d = -apron; d <= course.Length + 10f; d += 6f)
        {
            line.Add(course.PoseAt(d).Position);
        }

        return line;
    }

    // A spot around a random point of the course, up to the reach away, at a height in [low, high] relative to it;
    // null when it comes within the clearance of any part of the course beside it or above it.
    private static Vector3? Spot(Random random, List<Vector3> line, float clearance, float low, float high)
    {
        var near = line[random.Next(line.Count)];
        float angle = (float)(random.NextDouble() * MathF.Tau);
        float distance = (float)random.NextDouble() * Reach;
        float up = low + ((float)random.NextDouble() * (high - low));
        var at = near + new Vector3(MathF.Cos(angle) * distance, up, MathF.Sin(angle) * distance);
        for (int i = 0; i < line.Count; i++)
        {
            var d = at - line[i];
            float flat = MathF.Sqrt((d.X * d.X) + (d.Z * d.Z));

            // Clear of the course sideways, or far enough below it not to be in the way.
            if (flat < clearance && d.Y > -BelowClearance)
            {
                return null;
            }
        }

        return at;
    }

    private static void Place(SceneObject root, string name, Mesh mesh, Material material, Matrix4x4 placement)
    {
        var obj = root.World.CreateObject(name, root.Transform);
        Matrix4x4.Decompose(placement, out var scale, out var rotation, out var position);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = rotation;
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Set(mesh, material);
        renderer.CastShadow = false;
    }

    // FNV-1a over the name's characters: the same seed in every process (string hash codes are not).
    private static int StableHash(string text)
    {
        uint h = 2166136261;
        foreach (char c in text)
        {
            h = (h ^ c) * 16777619;
        }

        return (int)(h & 0x7FFFFFFF);
    }

    private static Mesh IslandMesh(Color grass)
    {
        string key = grass.ToString();
        lock (s_islands)
        {
            if (!s_islands.TryGetValue(key, out var mesh))
            {
                mesh = BuildIsland(grass);
                s_islands[key] = mesh;
            }

            return mesh;
        }
    }

    // A unit island: a grassy disc 1 across on top of a rocky, uneven point reaching 1.1 down.
    private static Mesh BuildIsland(Color grass)
    {
        const int Segments = 11;
        var b = new MeshBuilder(128, 256);
        b.AddCylinder(Matrix4x4.CreateScale(1f, 0.14f, 1f) * Matrix4x4.CreateTranslation(0f, -0.07f, 0f), grass, grass.Scaled(0.85f), Segments);
        var rim = new Vector3[Segments];
        for (int i = 0; i < Segments; i++)
        {
            float a = MathF.Tau * i / Segments;
            float r = 0.5f * (0.82f + (0.18f * MathF.Sin(i * 2.7f)));
            rim[i] = new Vector3(MathF.Sin(a) * r, -0.14f, MathF.Cos(a) * r);
        }

        var mid = new Vector3[Segments];
        for (int i = 0; i < Segments; i++)
        {
            mid[i] = new Vector3(rim[i].X * 0.55f, -0.55f - (0.12f * MathF.Cos(i * 1.9f)), rim[i].Z * 0.55f);
        }

        var tip = new Vector3(0.04f, -1.1f, -0.03f);
        for (int i = 0; i < Segments; i++)
        {
            int j = (i + 1) % Segments;
            Facing(b, rim[i], mid[i], mid[j], s_rock);
            Facing(b, rim[i], mid[j], rim[j], s_rock);
            Facing(b, mid[i], tip, mid[j], s_rockDark);
        }

        return b.ToMesh("floating island");
    }

    // A few flattened balls run together.
    private static Mesh BuildCloud()
    {
        var ball = Mesh.Sphere(0.5f, 9, 6, "cloud ball");
        var b = new MeshBuilder(512, 1536);
        b.AddMesh(ball, Matrix4x4.CreateScale(1f, 0.8f, 0.9f), s_cloud);
        b.AddMesh(ball, Matrix4x4.CreateScale(0.75f, 0.65f, 0.7f) * Matrix4x4.CreateTranslation(-0.55f, -0.08f, 0.05f), s_cloud);
        b.AddMesh(ball, Matrix4x4.CreateScale(0.7f, 0.6f, 0.65f) * Matrix4x4.CreateTranslation(0.55f, -0.1f, -0.05f), s_cloud);
        b.AddMesh(ball, Matrix4x4.CreateScale(0.6f, 0.55f, 0.6f) * Matrix4x4.CreateTranslation(0.15f, 0.22f, 0.15f), s_cloud);
        return b.ToMesh("cloud");
    }

    // A slender tower 1 high on a unit footprint with a pointed roof.
    private static Mesh BuildTower()
    {
        const int Segments = 8;
        var b = new MeshBuilder(64, 128);
        b.AddCylinder(Matrix4x4.CreateScale(0.8f, 0.75f, 0.8f) * Matrix4x4.CreateTranslation(0f, 0.375f, 0f), s_stone, s_stone, Segments);
        b.AddCylinder(Matrix4x4.CreateScale(1f, 0.06f, 1f) * Matrix4x4.CreateTranslation(0f, 0.75f, 0f), s_stone.Scaled(0.9f), s_stone.Scaled(0.9f), Segments);
        var apex = new Vector3(0f, 1f, 0f);
        for (int i = 0; i < Segments; i++)
        {
            float a0 = MathF.Tau * i / Segments;
            float a1 = MathF.Tau * (i + 1) / Segments;
            var p0 = new Vector3(MathF.Sin(a0) * 0.55f, 0.78f, MathF.Cos(a0) * 0.55f);
            var p1 = new Vector3(MathF.Sin(a1) * 0.55f, 0.78f, MathF.Cos(a1) * 0.55f);
            Facing(b, p0, p1, apex, s_roof);
        }

        return b.ToMesh("far tower");
    }

    // A flat-shaded triangle wound to face away from the shape's upright axis.
    private static void Facing(MeshBuilder b, Vector3 a, Vector3 c, Vector3 d, Color color)
    {
        var n = Vector3.Cross(c - a, d - a);
        var centre = (a + c + d) / 3f;
        var outward = new Vector3(centre.X, 0f, centre.Z);
        if (Vector3.Dot(n, outward) < 0f)
        {
            (c, d) = (d, c);
            n = -n;
        }

        n = Vector3.Normalize(n);
        int i = b.AddVertex(a, n, Vector2.Zero, color);
        b.AddVertex(c, n, Vector2.Zero, color);
        b.AddVertex(d, n, Vector2.Zero, color);
        b.AddTriangle(i, i + 1, i + 2);
    }
}
