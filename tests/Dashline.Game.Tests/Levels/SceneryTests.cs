/*
 * Builds the scenery of each shipped level in two worlds of equal seed and compares the pieces,
 * then measures each piece against points along the course. The worlds' random sources are drawn
 * from only after building, which shows whether the scenery used them.
 */
using System.Numerics;
using Dashline.Engine.Randomness;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Game.Content;
using Dashline.Game.Levels;

namespace Dashline.Game.Tests.Levels;

public class SceneryTests
{
    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void Scenery_StaysClearOfTheCourse_IsTheSameEveryTime_AndIsAFewSharedMeshes(string file)
    {
        var level = LevelFileReader.ReadFile(LevelTestWorld.PathOf(file));
        var course = CourseGeometry.FromCourse(level.Course);
        using var a = new World(random: new GameRandom(3));
        using var b = new World(random: new GameRandom(3));
        var first = Pieces(Scenery.Build(a, level, course));
        var second = Pieces(Scenery.Build(b, level, course));

        // The minimum also keeps the clearance loop below from passing on an empty list.
        Assert.True(first.Count >= 20, $"{first.Count} pieces");
        Assert.Equal(first.Select(p => p.Transform.Position), second.Select(p => p.Transform.Position));
        Assert.True(first.Select(p => p.Mesh).Distinct().Count() <= 3);

        // The race's own random numbers are untouched by it.
        using var plain = new World(random: new GameRandom(3));
        // Equal seeds give equal next draws only if building took nothing from a's random source.
        Assert.Equal(plain.Random.Range(0, 1_000_000), a.Random.Range(0, 1_000_000));

        var line = Scenery.CourseLine(course, level.Track.Apron);
        foreach (var piece in first)
        {
            var p = piece.Transform.Position;
            foreach (var c in line)
            {
                var d = p - c;
                float flat = new Vector2(d.X, d.Z).Length();
                // A piece may come near in the ground plane only if it lies far enough below; its
                // position is measured, not its mesh's extent.
                Assert.True(flat >= Scenery.Clearance || d.Y <= -Scenery.BelowClearance, $"{piece.Object.Name} at {p} is {flat:0.0} from the course at {c}");
            }
        }
    }

    public static TheoryData<string> LevelFiles() => LevelTestWorld.Files();

    private static List<MeshRenderer> Pieces(SceneObject root)
    {
        var list = new List<MeshRenderer>();
        root.GetComponentsInChildren(list);
        return list;
    }
}
