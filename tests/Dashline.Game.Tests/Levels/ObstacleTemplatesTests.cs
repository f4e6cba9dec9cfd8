using System.Numerics;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Game.Content;
using Dashline.Game.Levels;

namespace Dashline.Game.Tests.Levels;

public class ObstacleTemplatesTests
{
    [Theory]
    [InlineData("bar", 6f, 3.2f)]
    [InlineData("arm", 6f, 6.2f)]
    public void Bar_PaintsTheCircleItsEndSweeps_OnTheTrackOnly(string type, float length, float reach)
    {
        var kind = new ObstacleKind { Type = type, Length = length, Thickness = 0.4f, Height = 1f };
        var placement = new ObstaclePlacement { Kind = type, At = 10f };
        using var world = new World();

        var bar = world.Instantiate(ObstacleTemplates.Bar("Bar", kind, placement, 9, trackLeft: -2f, trackRight: 5f));

        var sweep = bar.Transform.Find("Sweep")!.Object.GetComponent<MeshRenderer>()!.Mesh!;
        Assert.True(sweep.VertexCount > 0);
        foreach (var p in sweep.Positions)
        {
            Assert.InRange(p.X, -2f, 5f);
            Assert.InRange(p.Y, 0f, 0.05f);
            Assert.InRange(new Vector2(p.X, p.Z).Length(), reach - 0.2f, reach + 0.2f);
        }
    }
}
