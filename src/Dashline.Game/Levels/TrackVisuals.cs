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
    /// <summary>Length of one platform tile before a seam.</summary>
    public const float TileLength = 12f;

    private const float Seam = 0.12f;
    private const float StripeLift = 0.012f;
    private const float EdgeLift = 0.02f;
    private const float EdgeWidth = 0.14f;
    private const float ArchHeight = 4.2f;

    // A mesh holds at most 65,535 vertices; a platform run is split into pieces well below that.
    private const int PieceVertexBudget = 40000;

    private static readonly Color s_warnYellow = Color.FromHex("#FFC93C")!.Value;
    private static readonly Color s_warnDark = Color.FromHex("#3B3F4A")!.Value;
    private static readonly Color s_ladder = Color.FromHex("#F2A541")!.Value;
    private static readonly Color s_white = Color.FromHex("#FFFFFF")!.Value;
    private static readonly Color s_black = Color.FromHex("#24262E")!.Value;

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
        // Cumulative distance along the run's centre line, to cut it into tiles.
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

        int tiles = Math.Max(1, (int)MathF.Round(length / TileLength));
        float tile = length / tiles;
        float thickness = level.Track.Thickness;
        var under = side.Scaled(0.82f);
        var path = new List<CoursePose>(64);
        var line = new List<Vector3>(64);
        for (int t = 0; t < tiles; t++)
        {
            if (b.VertexCount > PieceVertexBudget)
            {
                flush();
            }

            float a = (t * tile) + (t > 0 ? Seam * 0.5f : 0f);
            float z = ((t + 1) * tile) - (t < tiles - 1 ? Seam * 0.5f : 0f);
            path.Clear();
            path.Add(Interpolate(run, along, a));
            for (int i = 0; i < run.Count; i++)
            {
                if (along[i] > a + 0.01f && along[i] < z - 0.01f)
                {
                    path.Add(run[i]);
                }
            }

            path.Add(Interpolate(run, along, z));

            Shift(path, frame.CentreOffset, 0f, line);
            b.AddSlab(line, frame.HalfWidth * 2f, thickness, Vector3.UnitY, laneColors[0], side);

            // A narrower, darker block under the slab makes each tile read as a floating chunk.
            Shift(path, frame.CentreOffset, -thickness, line);
            b.AddSlab(line, frame.HalfWidth * 1.5f, thickness * 0.55f, Vector3.UnitY, under, under);

            for (int lane = 0; lane < level.Lanes.Count; lane++)
            {
                if (level.Lanes[lane].Offset is not float offset)
                {
                    continue;
                }

                Shift(path, offset, StripeLift, line);
                b.AddRibbon(line, frame.LaneWidth - 0.06f, Vector3.UnitY, laneColors[lane % laneColors.Length]);
            }

            for (int s = -1; s <= 1; s += 2)
            {
                Shift(path, frame.CentreOffset + (s * (frame.HalfWidth - (EdgeWidth * 0.5f))), EdgeLift, line);
                b.AddRibbon(line, EdgeWidth, Vector3.UnitY, edge);
            }
        }
    }

    private static CoursePose Interpolate(List<CoursePose> run, float[] along, float d)
    {
        for (int i = 1; i < run.Count; i++)
        {
            if (along[i] >= d)
            {
                float span = along[i] - along[i - 1];
                float t = span > 1e-5f ? (d - along[i - 1]) / span : 0f;
                return new CoursePose(Vector3.Lerp(run[i - 1].Position, run[i].Position, t), run[i - 1].Heading + ((run[i].Heading - run[i - 1].Heading) * t));
            }
        }

        return run[^1];
    }

    private static void Shift(List<CoursePose> path, float sideways, float up, List<Vector3> into)
    {
        into.Clear();
        for (int i = 0; i < path.Count; i++)
        {
            into.Add(path[i].Position + (path[i].Right * sideways) + new Vector3(0f, up, 0f));
        }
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

        // The arch: two checkered pillars and a checkered beam.
        const float pillar = 0.5f;
        for (int s = -1; s <= 1; s += 2)
        {
            float x = frame.CentreOffset + (s * (frame.HalfWidth + (pillar * 0.5f) + 0.05f));
            int blocks = (int)(ArchHeight / pillar);
            for (int k = 0; k < blocks; k++)
            {
                var centre = pose.ToWorld(new Vector3(x, (k + 0.5f) * pillar, 0f));
                b.AddBox(Place(centre, pose, new Vector3(pillar, pillar, pillar)), k % 2 == 0 ? s_white : s_black);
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
                b.AddBox(Place(centre, pose, new Vector3(beamCell, beamCell, 0.35f)), (i + row) % 2 == 0 ? s_white : s_black);
            }
        }
    }

    private static Matrix4x4 Place(Vector3 centre, CoursePose pose, Vector3 size) =>
        Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(pose.Rotation) * Matrix4x4.CreateTranslation(centre);
}
