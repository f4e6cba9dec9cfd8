using System.Numerics;
using System.Text.Json.Nodes;
using Dashline.Engine.Json;
using Dashline.Engine.Logging;
using Dashline.Engine.Numerics;
using Dashline.Engine.Scenes;
using Dashline.Engine.Storage;
using Dashline.Game.Content;
using Dashline.Game.Levels;

namespace Dashline.Tools;

/// <summary>
/// The <c>bake-events</c> command: builds a level's event path and camera event volumes in a scratch world, lets
/// <see cref="PathEventBaker"/> create the missing volumes and put every volume on the path at its distance (looping)
/// with the path's rotation, and writes the placements back into the level file, atomically, leaving every other
/// part of the file as it was.
/// </summary>
public static class LevelEventBake
{
    /// <summary>Bakes the file at <paramref name="path"/>; prints one line and returns the process exit code (0 done, 1 failed).</summary>
    public static int Run(string path, TextWriter output, ILog? log = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(output);
        string name = Path.GetFileName(path);
        try
        {
            string text;
            try
            {
                text = File.ReadAllText(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new LevelFormatException(name, new[] { $"cannot be read ({e.Message})" }, e);
            }

            string baked = Bake(text, name, log ?? NullLog.Instance, out var report);
            if (!report.Complete)
            {
                output.WriteLine($"{name}: {report.Unplaced} camera event(s) could not be placed; the file is unchanged.");
                return 1;
            }

            bool changed = !string.Equals(baked, text, StringComparison.Ordinal);
            if (changed)
            {
                string folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
                new DataStore(folder).WriteAllText(name, baked);
            }

            output.WriteLine($"{name}: {report.Placed} camera event(s) on the event path ({report.Created} new); {(changed ? "written" : "already up to date")}.");
            return 0;
        }
        catch (LevelFormatException e)
        {
            output.WriteLine(e.Message);
            return 1;
        }
    }

    /// <summary>
    /// Returns <paramref name="json"/> with the baked placement of every camera event; <paramref name="report"/> says
    /// what the baker did. Throws <see cref="LevelFormatException"/> for a file that is not a usable level.
    /// </summary>
    public static string Bake(string json, string sourceName, ILog log, out PathEventBaker.Report report)
    {
        var level = LevelFileReader.Parse(json, sourceName);
        var placements = new TriggerPlacement?[level.PathEvents.Count];
        using (var world = new World(log: log))
        {
            var course = CourseGeometry.FromCourse(level.Course);
            var eventPath = LevelSceneBuilder.BuildPaths(world, level, course);
            var events = LevelSceneBuilder.BuildPathEvents(world, level, eventPath, TrackFrame.Of(level), includeUnbaked: true);
            report = PathEventBaker.Bake(world, log);
            for (int i = 0; i < events.pathEvents.Length && i < placements.Length; i++)
            {
                if (events.pathEvents[i].eventTrigger is { } trigger)
                {
                    placements[i] = new TriggerPlacement { Position = Round(trigger.Transform.Position, 1000f), Rotation = Euler(trigger.Transform.Rotation) };
                }
            }
        }

        var root = JsonDocuments.ParseNode(json, sourceName);
        if (root["pathEvents"] is JsonArray list)
        {
            for (int i = 0; i < list.Count && i < placements.Length; i++)
            {
                if (list[i] is JsonObject entry && placements[i] is { } p)
                {
                    entry["eventTrigger"] = new JsonObject
                    {
                        ["position"] = Array(p.Position),
                        ["rotation"] = Array(p.Rotation),
                    };
                }
            }
        }

        return LevelJsonFormatter.Format(root);
    }

    private static JsonArray Array(Vector3 v) => new(JsonValue.Create(Clean(v.X)), JsonValue.Create(Clean(v.Y)), JsonValue.Create(Clean(v.Z)));

    // Whole numbers print without a fraction and a negative zero prints as 0.
    private static double Clean(float value) => Math.Round((double)value, 3) + 0.0;

    private static Vector3 Round(Vector3 v, float scale) => new(MathF.Round(v.X * scale) / scale, MathF.Round(v.Y * scale) / scale, MathF.Round(v.Z * scale) / scale);

    private static Vector3 Euler(Quaternion q)
    {
        var e = MathX.ToEuler(q);
        return new Vector3(Signed(e.X), Signed(e.Y), Signed(e.Z));
    }

    // Angles from -180 to 180 read better in a file than 0 to 360.
    private static float Signed(float degrees)
    {
        float d = MathF.Round(degrees * 100f) / 100f;
        return d > 180f ? d - 360f : d;
    }
}
