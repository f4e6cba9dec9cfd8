/*
 * Builds a world whose one scene, at index 0, is a level read from the assets folder beside the
 * test binaries. The constructor does all of it in order: world, level file, scene registration,
 * load; after it, the path queries look at the loaded scene's objects. The static helpers need no
 * instance: they find level files for theories, and sample a spline to tell where it passes
 * through a box collider.
 */
using System.Numerics;
using Dashline.Engine.Logging;
using Dashline.Engine.Paths;
using Dashline.Engine.Physics;
using Dashline.Engine.Prefs;
using Dashline.Engine.Randomness;
using Dashline.Engine.Scenes;
using Dashline.Game.Content;
using Dashline.Game.Levels;
using Dashline.Game.Shared;

namespace Dashline.Game.Tests.Levels;

/// <summary>Shipped level files and a world that has one of them loaded as its scene.</summary>
internal sealed class LevelTestWorld : IDisposable
{
    public LevelTestWorld(string fileName, int seed = 1)
    {
        // Prefs and Log already exist here, because property initialisers run before the
        // constructor's body.
        World = new World(random: new GameRandom(seed), prefs: Prefs, log: Log);
        Level = LevelFileReader.ReadFile(PathOf(fileName));
        // The builder reads Level only when the scene is built, so Level must be assigned before
        // the load.
        World.Scenes.Add(Path.GetFileNameWithoutExtension(fileName), w => LevelSceneBuilder.Build(w, Level));
        World.LoadSceneNow(0);
    }

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "assets", "levels");

    public MemoryPreferenceStore Prefs { get; } = new();

    public MemoryLog Log { get; } = new();

    public World World { get; }

    public LevelFile Level { get; }

    public static string PathOf(string fileName) => Path.Combine(Folder, fileName);

    /// <summary>Every shipped level file name, for theories.</summary>
    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        // Directory listings come in no promised order; the ordinal sort gives the theories the
        // same order on each machine.
        foreach (var f in Directory.GetFiles(Folder, "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            data.Add(Path.GetFileName(f));
        }

        return data;
    }

    public List<SplinePath> RacePaths() => World.FindObjectsOfType<SplinePath>().Where(p => p.Object.Name != GameNames.EventPath).ToList();

    /// <summary>
    /// Single throws when the scene has no event path or more than one.
    /// </summary>
    public SplinePath EventPath() => World.FindObjectsOfType<SplinePath>().Single(p => p.Object.Name == GameNames.EventPath);

    /// <summary>True when <paramref name="path"/> passes through <paramref name="box"/> (sampled every 5 cm).</summary>
    public static bool Crosses(SplinePath path, BoxCollider box)
    {
        for (float d = 0f; d <= path.Length; d += 0.05f)
        {
            if (Contains(box, path.GetPointAtDistance(d, EndOfPathInstruction.Stop) + new Vector3(0f, 0.5f, 0f)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The first distance along <paramref name="path"/> inside <paramref name="box"/>, or NaN.</summary>
    public static float EntryDistance(SplinePath path, BoxCollider box)
    {
        // The result is a sample, so it can lie up to 5 cm past the true entry.
        for (float d = 0f; d <= path.Length; d += 0.05f)
        {
            if (Contains(box, path.GetPointAtDistance(d, EndOfPathInstruction.Stop) + new Vector3(0f, 0.5f, 0f)))
            {
                return d;
            }
        }

        return float.NaN;
    }

    public static bool Contains(BoxCollider box, Vector3 world)
    {
        // Measuring in the box's own space takes its rotation into account. A size of 2 gives a
        // half of 1, and a point exactly on a face counts as inside.
        var local = box.Transform.InverseTransformPoint(world) - box.Center;
        var half = box.Size * 0.5f;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
    }

    public void Dispose() => World.Dispose();
}
