using System.Numerics;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Game.Content;

namespace Dashline.Game.Levels;

/// <summary>
/// Builds the look of a level's track from its data: chunky floating platforms along the course (pastel lane
/// stripes on top, darker sides, a thin highlight along the edges, a rocky underside), warning strips at the jump
/// gaps, ladder walls at the climbs, the start line and the checkered finish arch. Static meshes only: nothing here
/// updates per frame.
/// </summary>
public static class TrackVisuals
{
    /// <summary>Length of one platform piece; pieces meet without a seam.</summary>
    public const float TileLength = 12f;

    private const float EdgeWidth = 0.14f;
    /// <summary>Height of the finish arch's beam above the track.</summary>
    public const float ArchHeight = 4.2f;

    /// <summary>Width of the arch's pillars; they stand just outside the track's edges.</summary>
    public const float PillarWidth = 0.5f;

    // A mesh holds at most 65,535 vertices; a platform run is split into pieces well below that.
    private const int PieceVertexBudget = 40000;

    private static readonly Color s_warnYellow = Color.FromHex("#FFC93C")!.Value;
    private static readonly Color s_warnDark = Color.FromHex("#3B3F4A")!.Value;
    private static readonly Color s_ladder = Color.FromHex("#F2A541")!.Value;
    private static readonly Color s_white = Color.FromHex("#FFFFFF")!.Value;
    private static readonly Color s_black = Color.FromHex("#24262E")!.Value;

    // The arch's light squares: a warm gold that stands out against the pale sky where white would melt into it.
    private static readonly Color s_archLight = Color.FromHex("#FFD84A")!.Value;

    /// <summary>A white surface that shows the meshes' vertex colours unchanged.</summary>
    public static Material VertexColored { get; } = new(Color.White, "track");

    /// <summary>Creates the "Track" object with every platform, wall, line and the finish arch under it.</summary>
    public static SceneObject Build(World world, LevelFile level, CourseGeometry course, TrackFrame frame)
    {
        var root = world.CreateObject("Track");
        var look = level.Track;
        var laneColors = new Color[look.LaneColors.Count];
        for (int i = 0; i < laneColors.Length; i++)
        {
            laneColors[i] = Color.FromHex(look.LaneColors[i]) ?? Color.White;
        }

        var side = Color.FromHex(look.SideColor) ?? Color.White;
        var edge = Color.FromHex(look.EdgeColor) ?? Color.White;
        var runs = course.PlatformRuns(look.Apron);
        var builder = new MeshBuilder(4096, 8192);
        int pieces = 0;
        for (int r = 0; r < runs.Count; r++)
        {
            builder.Clear();
            AddRun(builder, runs[r], level, frame, laneColors, side, edge, () =>
            {
                pieces++;
                AddPiece(root, builder.ToMesh($"platform {pieces}"), $"Platform {pieces}");
                builder.Clear();
            });
            if (builder.VertexCount > 0)
            {
                pieces++;
                AddPiece(root, builder.ToMesh($"platform {pieces}"), $"Platform {pieces}");
            }
        }

        builder.Clear();
        foreach (var feature in course.Features)
        {
            if (feature.Kind == CourseFeatureKind.Gap)
            {
                AddStrip(builder, course.PoseAt(feature.Start - 0.2f), frame, 0.4f, s_warnYellow, s_warnDark, 10);
                AddStrip(builder, course.PoseAt(feature.End + 0.2f), frame, 0.4f, s_warnYellow, s_warnDark, 10);
            }
            else
            {
                AddClimb(builder, course, feature, frame, level, side);
            }
        }

        AddStrip(builder, course.PoseAt(0f), frame, 0.3f, s_white, s_white, 1);
        AddFinish(builder, course.PoseAt(level.Finish.At), frame);
        if (builder.VertexCount > 0)
        {
            AddPiece(root, builder.ToMesh("track details"), "Track Details");
        }

        return root;
    }

    private static void AddPiece(SceneObject root, Mesh mesh, string name)
    {
        var piece = root.World.CreateObject(name, root.Transform);
        var renderer = piece.AddComponent<MeshRenderer>();
        renderer.Set(mesh, VertexColored);
        renderer.CastShadow = false;
    }

    private static void AddRun(MeshBuilder b, List<CoursePose> run, LevelFile level, TrackFrame frame, Color[] laneColors, Color side, Color edge, Action flush)
    {
        // Cumulative distance along the run's centre line, to cut it into pieces that fit a mesh.
        var along = new float[run.Count];
        for (int i = 1; i < run.Count; i++)
        {
            along[i] = along[i - 1] + Vector3.Distance(run[i - 1].Position, run[i].Position);
        }

        float length = along[^1];
        if (length < 0.05f)
        {
            return;
        }

        // The slope along the run (ramps tilt the top), from the neighbours of each point.
        var slopes = new Vector3[run.Count];
        for (int i = 0; i < run.Count; i++)
        {
            var d = run[Math.Min(run.Count - 1, i + 1)].Position - run[Math.Max(0, i - 1)].Position;
            slopes[i] = d.LengthSquared() > 1e-10f ? Vector3.Normalize(d) : run[i].Forward;
        }

        var bands = TopBands(level, frame, laneColors, edge);
        int tiles = Math.Max(1, (int)MathF.Round(length / TileLength));
        float tile = length / tiles;
        float thickness = level.Track.Thickness;
        var under = side.Scaled(0.82f);
        var path = new List<Section>(64);
        for (int t = 0; t < tiles; t++)
        {
            if (b.VertexCount > PieceVertexBudget)
            {
                flush();
            }

            // Neighbouring tiles share the very same end section, so the surface runs on without a crack or a
            // wedge on curves, and no two faces lie one on another to flicker in the distance.
            float a = t * tile;
            float z = (t + 1) * tile;
            path.Clear();
            path.Add(Interpolate(run, slopes, along, a));
            for (int i = 0; i < run.Count; i++)
            {
                if (along[i] > a + 0.01f && along[i] < z - 0.01f)
                {
                    path.Add(new Section(run[i], slopes[i]));
                }
            }

            path.Add(Interpolate(run, slopes, along, z));
            bool first = t == 0;
            bool last = t == tiles - 1;
            float centre = frame.CentreOffset;
            AddBlock(b, path, centre - frame.HalfWidth, centre + frame.HalfWidth, 0f, thickness, bands, side, first, last);

            // A narrower, darker block under the slab makes the platform read as a floating chunk.
            float underHalf = frame.HalfWidth * 0.75f;
            AddBlock(b, path, centre - underHalf, centre + underHalf, -thickness, thickness * 0.55f, null, under, first, last);
        }
    }

    /// <summary>
    /// The colours across the top, as touching bands from the left edge to the right: the surface colour, each lane
    /// a little narrower than its width in its own colour, and the thin highlight along both edges.
    /// </summary>
    private static List<Band> TopBands(LevelFile level, TrackFrame frame, Color[] laneColors, Color edge)
    {
        float left = frame.CentreOffset - frame.HalfWidth;
        float right = frame.CentreOffset + frame.HalfWidth;
        var bands = new List<Band> { new(left, right, laneColors[0]) };
        for (int lane = 0; lane < level.Lanes.Count; lane++)
        {
            if (level.Lanes[lane].Offset is float offset)
            {
                float half = (frame.LaneWidth - 0.06f) * 0.5f;
                Paint(bands, offset - half, offset + half, laneColors[lane % laneColors.Length]);
            }
        }

        Paint(bands, left, left + EdgeWidth, edge);
        Paint(bands, right - EdgeWidth, right, edge);
        return bands;
    }

    // Lays [x0, x1] over the bands in one colour, cutting the bands it covers; bands stay sorted and touching.
    private static void Paint(List<Band> bands, float x0, float x1, Color color)
    {
        x0 = MathF.Max(x0, bands[0].X0);
        x1 = MathF.Min(x1, bands[^1].X1);
        if (x1 - x0 < 1e-4f)
        {
            return;
        }

        var result = new List<Band>(bands.Count + 2);
        foreach (var band in bands)
        {
            if (band.X0 < x0)
            {
                result.Add(band with { X1 = MathF.Min(band.X1, x0) });
            }

            if (band.X1 > x1)
            {
                result.Add(band with { X0 = MathF.Max(band.X0, x1) });
            }
        }

        int at = result.FindIndex(band => band.X0 >= x1 - 1e-6f);
        result.Insert(at < 0 ? result.Count : at, new Band(x0, x1, color));
        bands.Clear();
        bands.AddRange(result);
    }

    /// <summary>
    /// A block along <paramref name="path"/> from <paramref name="left"/> to <paramref name="right"/> of the centre
    /// line, its top <paramref name="top"/> above the course and <paramref name="depth"/> deep: the top in
    /// <paramref name="bands"/> (or all in <paramref name="sides"/>), the two sides and the bottom, and the end faces
    /// only where the platform really ends. Every section's corners come from the course's own right direction there,
    /// not from the neighbouring points, so two blocks meeting at a section meet exactly.
    /// </summary>
    private static void AddBlock(MeshBuilder b, List<Section> path, float left, float right, float top, float depth, List<Band>? bands, Color sides, bool capStart, bool capEnd)
    {
        if (bands is null)
        {
            Strip(b, path, left, top, right, top, static s => Normal(s), sides);
        }
        else
        {
            foreach (var band in bands)
            {
                Strip(b, path, band.X0, top, band.X1, top, static s => Normal(s), band.Color);
            }
        }

        float bottom = top - depth;
        Strip(b, path, right, top, right, bottom, static s => s.Pose.Right, sides);
        Strip(b, path, right, bottom, left, bottom, static s => -Normal(s), sides);
        Strip(b, path, left, bottom, left, top, static s => -s.Pose.Right, sides);
        if (capStart)
        {
            Cap(b, path[0], right, left, top, bottom, -path[0].Slope, sides);
        }

        if (capEnd)
        {
            Cap(b, path[^1], left, right, top, bottom, path[^1].Slope, sides);
        }
    }

    // The surface's up at a section: square to the course's right and its slope.
    private static Vector3 Normal(Section s)
    {
        var n = Vector3.Cross(s.Pose.Right, s.Slope);
        return n.LengthSquared() > 1e-10f ? Vector3.Normalize(n) : Vector3.UnitY;
    }

    // One face along the path between the lines (xa, ya) and (xb, yb) of every section; seen from outside, a lies
    // left of b when looking along the course (the top runs left to right, a side from its top edge down).
    private static void Strip(MeshBuilder b, List<Section> path, float xa, float ya, float xb, float yb, Func<Section, Vector3> normal, Color color)
    {
        int start = b.VertexCount;
        for (int i = 0; i < path.Count; i++)
        {
            var s = path[i];
            var n = normal(s);
            b.AddVertex(At(s, xa, ya), n, new Vector2(0f, i), color);
            b.AddVertex(At(s, xb, yb), n, new Vector2(1f, i), color);
        }

        for (int i = 0; i < path.Count - 1; i++)
        {
            int a = start + (i * 2);
            b.AddQuad(a, a + 1, a + 3, a + 2);
        }
    }

    private static void Cap(MeshBuilder b, Section s, float xa, float xb, float top, float bottom, Vector3 outward, Color color)
    {
        int a = b.AddVertex(At(s, xa, bottom), outward, Vector2.Zero, color);
        b.AddVertex(At(s, xb, bottom), outward, Vector2.UnitX, color);
        b.AddVertex(At(s, xb, top), outward, Vector2.One, color);
        b.AddVertex(At(s, xa, top), outward, Vector2.UnitY, color);
        b.AddQuad(a, a + 3, a + 2, a + 1);
    }

    private static Vector3 At(Section s, float x, float y) => s.Pose.Position + (s.Pose.Right * x) + new Vector3(0f, y, 0f);

    private static Section Interpolate(List<CoursePose> run, Vector3[] slopes, float[] along, float d)
    {
        for (int i = 1; i < run.Count; i++)
        {
            if (along[i] >= d)
            {
                float span = along[i] - along[i - 1];
                float t = span > 1e-5f ? (d - along[i - 1]) / span : 0f;
                var pose = new CoursePose(Vector3.Lerp(run[i - 1].Position, run[i].Position, t), run[i - 1].Heading + ((run[i].Heading - run[i - 1].Heading) * t));
                var slope = Vector3.Lerp(slopes[i - 1], slopes[i], t);
                return new Section(pose, slope.LengthSquared() > 1e-10f ? Vector3.Normalize(slope) : pose.Forward);
            }
        }

        return new Section(run[^1], slopes[^1]);
    }

    /// <summary>A flat strip across the track at <paramref name="pose"/>, in alternating colour blocks.</summary>
    private static void AddStrip(MeshBuilder b, CoursePose pose, TrackFrame frame, float depth, Color a, Color c, int blocks)
    {
        float width = frame.HalfWidth * 2f;
        float block = width / blocks;
        for (int i = 0; i < blocks; i++)
        {
            float x = frame.CentreOffset - frame.HalfWidth + ((i + 0.5f) * block);
            var centre = pose.ToWorld(new Vector3(x, 0.02f, 0f));
            b.AddBox(Place(centre, pose, new Vector3(block, 0.04f, depth)), i % 2 == 0 ? a : c);
        }
    }

    private static void AddClimb(MeshBuilder b, CourseGeometry course, CourseFeature climb, TrackFrame frame, LevelFile level, Color side)
    {
        var foot = course.PoseAt(climb.Start);
        float thickness = level.Track.Thickness;
        float height = climb.Height;

        // The wall is the front of the upper platform, reaching down through the lower one.
        float wallBottom = -thickness;
        float wallTop = height - 0.01f;
        var wallCentre = foot.ToWorld(new Vector3(frame.CentreOffset, (wallBottom + wallTop) * 0.5f, -(CourseGeometry.ClimbRun + (CourseGeometry.WallDepth * 0.5f))));
        b.AddBox(Place(wallCentre, foot, new Vector3(frame.HalfWidth * 2f, wallTop - wallBottom, CourseGeometry.WallDepth)), side.Scaled(1.08f), side);

        // One ladder per lane on the wall's face: two rails and rungs every 0.35.
        float face = CourseGeometry.ClimbRun - 0.03f;
        for (int lane = 0; lane < level.Lanes.Count; lane++)
        {
            if (level.Lanes[lane].Offset is not float offset)
            {
                continue;
            }

            for (int s = -1; s <= 1; s += 2)
            {
                var rail = foot.ToWorld(new Vector3(offset + (s * 0.36f), height * 0.5f, -face));
                b.AddBox(Place(rail, foot, new Vector3(0.08f, height + 0.3f, 0.08f)), s_ladder);
            }

            for (float y = 0.3f; y < height; y += 0.35f)
            {
                var rung = foot.ToWorld(new Vector3(offset, y, -face));
                b.AddBox(Place(rung, foot, new Vector3(0.72f, 0.07f, 0.07f)), s_ladder);
            }
        }
    }

    private static void AddFinish(MeshBuilder b, CoursePose pose, TrackFrame frame)
    {
        // A checkered band on the floor, two rows deep.
        float width = frame.HalfWidth * 2f;
        int columns = Math.Max(4, (int)MathF.Round(width / 0.6f));
        float cell = width / columns;
        for (int row = 0; row < 2; row++)
        {
            for (int i = 0; i < columns; i++)
            {
                float x = frame.CentreOffset - frame.HalfWidth + ((i + 0.5f) * cell);
                var centre = pose.ToWorld(new Vector3(x, 0.025f, (row - 0.5f) * cell));
                b.AddBox(Place(centre, pose, new Vector3(cell, 0.05f, cell)), (i + row) % 2 == 0 ? s_white : s_black);
            }
        }

        // The arch: two checkered pillars and a checkered beam, gold and black.
        const float pillar = PillarWidth;
        for (int s = -1; s <= 1; s += 2)
        {
            float x = frame.CentreOffset + (s * (frame.HalfWidth + (pillar * 0.5f) + 0.05f));
            int blocks = (int)(ArchHeight / pillar);
            for (int k = 0; k < blocks; k++)
            {
                var centre = pose.ToWorld(new Vector3(x, (k + 0.5f) * pillar, 0f));
                b.AddBox(Place(centre, pose, new Vector3(pillar, pillar, pillar)), k % 2 == 0 ? s_archLight : s_black);
            }
        }

        float beamWidth = width + (pillar * 2f) + 0.1f;
        int beamCells = Math.Max(6, (int)MathF.Round(beamWidth / 0.4f));
        float beamCell = beamWidth / beamCells;
        for (int row = 0; row < 2; row++)
        {
            for (int i = 0; i < beamCells; i++)
            {
                float x = frame.CentreOffset - (beamWidth * 0.5f) + ((i + 0.5f) * beamCell);
                var centre = pose.ToWorld(new Vector3(x, ArchHeight + ((row + 0.5f) * beamCell), 0f));
                b.AddBox(Place(centre, pose, new Vector3(beamCell, beamCell, 0.35f)), (i + row) % 2 == 0 ? s_archLight : s_black);
            }
        }
    }

    private static Matrix4x4 Place(Vector3 centre, CoursePose pose, Vector3 size) =>
        Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(pose.Rotation) * Matrix4x4.CreateTranslation(centre);

    /// <summary>One colour band across the top, from <see cref="X0"/> to <see cref="X1"/> right of the centre line.</summary>
    private readonly record struct Band(float X0, float X1, Color Color);

    /// <summary>A cross-section of the platform: where the course is and which way it climbs there.</summary>
    private readonly record struct Section(CoursePose Pose, Vector3 Slope);
}
