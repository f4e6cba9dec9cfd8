using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Game.Content;
using Dashline.Game.Levels;

namespace Dashline.Game.Tests.Levels;

/// <summary>The track's meshes.</summary>
public sealed class TrackVisualsTests
{
    [Fact]
    public void LongCourse_IsSplitIntoMeshesUnderTheVertexLimit()
    {
        var level = LevelFileReader.ReadFile(LevelTestWorld.PathOf("lvl01.json"));
        // Turns are sampled every metre, so two long ones make far more vertices than one mesh may hold.
        level.Course.Sections = new List<CourseSection> { new() { Turn = 350f, Radius = 150f }, new() { Turn = -350f, Radius = 150f } };
        using var world = new World();
        var track = TrackVisuals.Build(world, level, CourseGeometry.FromCourse(level.Course), TrackFrame.Of(level));
        var renderers = new List<MeshRenderer>();
        track.GetComponentsInChildren(renderers);
        Assert.True(renderers.Count(r => r.Object.Name.StartsWith("Platform", StringComparison.Ordinal)) >= 2);
        Assert.All(renderers, r => Assert.InRange(r.Mesh!.VertexCount, 1, Mesh.MaxVertices));
    }
}
