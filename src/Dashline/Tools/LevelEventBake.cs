using System.Numerics;
using System.Text.Json.Nodes;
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
/// with the path's rotation, and writes the placements back into the level file, atomically, changing nothing else:
/// comments, layout, the file's mode and a symbolic link (written through to its target) all stay.
/// </summary>
public static class LevelEventBake
{
    /// <summary>
    /// Bakes the file at <paramref name="path"/>; prints one line, on <paramref name="output"/> when done and on
    /// <paramref name="error"/> when not, and returns the process exit code (0 done, 1 failed, the file unchanged).
    /// </summary>
    public static int Run(string path, TextWriter output, TextWriter error, ILog? log = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        string name = path.Length == 0 ? "\"\"" : Path.GetFileName(path);
        try
        {
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                throw new LevelFormatException(name, new[] { $"cannot be read ({OneLine(e.Message)})" }, e);
            }

            string text = LevelFileReader.DecodeUtf8(bytes, name);
            string baked = Bake(text, name, log ?? NullLog.Instance, out var report);
            if (!report.Complete)
            {
                error.WriteLine($"{name}: {report.Unplaced} camera event(s) could not be placed; the file is unchanged.");
                return 1;
            }

            bool changed = !string.Equals(baked, text, StringComparison.Ordinal);
            if (changed)
            {
                // A byte-order mark the file started with stays.
                Write(path, name, bytes.AsSpan().StartsWith("\uFEFF"u8) ? "\uFEFF" + baked : baked);
            }

            output.WriteLine($"{name}: {report.Placed} camera event(s) on the event path ({report.Created} new); {(changed ? "written" : "already up to date")}.");
            return 0;
        }
        catch (LevelFormatException e)
        {
            error.WriteLine(e.Message);
            return 1;
        }
    }

    /// <summary>
    /// Returns <paramref name="json"/> with the baked placement of every camera event and nothing else changed;
    /// <paramref name="report"/> says what the baker did. Throws <see cref="LevelFormatException"/> for a file that is
    /// not a usable level.
    /// </summary>
    public static string Bake(string json, string sourceName, ILog log, out PathEventBaker.Report report)
    {
        var level = LevelFileReader.Parse(json, sourceName);
        var placements = new JsonObject?[level.PathEvents.Count];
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
                    placements[i] = new JsonObject
                    {
                        ["position"] = Array(Round(trigger.Transform.Position, 1000f)),
                        ["rotation"] = Array(Euler(trigger.Transform.Rotation)),
                    };
                }
            }
        }

        return PathEventSplice.Apply(json, placements);
    }

    // The data store writes atomically, through a symbolic link to its target, keeping the file's mode.
    private static void Write(string path, string name, string text)
    {
        string full = Path.GetFullPath(path);
        try
        {
            new DataStore(Path.GetDirectoryName(full) ?? ".").WriteAllText(Path.GetFileName(full), text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFormatException(name, new[] { $"cannot be written ({OneLine(e.Message)}); the file is unchanged" }, e);
        }
    }

    private static string OneLine(string message) => message.ReplaceLineEndings(" ").TrimEnd('.');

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
