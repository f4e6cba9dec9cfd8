/*
 * Instantiates the objects that ObstacleTemplates.Bar makes for the kinds "bar" and "arm" and
 * measures the result. One test checks each vertex of the painted sweep against a ring and the
 * track's edges; the other moves the bar and compares its shadow with the bar's own transform.
 */
using System.Numerics;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Game.Content;
using Dashline.Game.Levels;

namespace Dashline.Game.Tests.Levels;

public class ObstacleTemplatesTests
{
    /// <summary>
    /// The reach is the far end's distance from the pivot plus half the thickness: 6 / 2 + 0.2 =
    /// 3.2 for a bar, 6 + 0.2 = 6.2 for an arm.
    /// </summary>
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

    /// <summary>
    /// The middle is in the bar's local space: 0 when it turns about its centre, 6 / 2 = 3 when it
    /// turns about one end.
    /// </summary>
    [Theory]
    [InlineData("bar", 0f)]
    [InlineData("arm", 3f)]
    public void Bar_CastsABandOfShadowOnTheTrackUnderItself_ThatTurnsWithIt(string type, float middle)
    {
        var kind = new ObstacleKind { Type = type, Length = 6f, Thickness = 0.4f, Height = 1.2f };
        var placement = new ObstaclePlacement { Kind = type, At = 10f, StartAngle = 90f };
        using var world = new World();
        var bar = world.Instantiate(ObstacleTemplates.Bar("Bar", kind, placement, 9));
        // Moved only after instantiation, so a shadow that did not follow the bar would fail the
        // checks below.
        bar.Transform.Position = new Vector3(4f, 2f, -7f);

        var shadow = bar.GetComponentInChildren<BlobShadow>()!;

        // Lying on the track, under the bar's middle; turned like the bar (its X axis along the bar).
        Assert.Equal(2f, shadow.Transform.Position.Y, 4);
        var bars = bar.Transform.Find("Rotor")!.Find("Bar")!;
        var under = bars.TransformPoint(new Vector3(middle, 0f, 0f));
        Assert.Equal(under.X, shadow.Transform.Position.X, 3);
        Assert.Equal(under.Z, shadow.Transform.Position.Z, 3);
        Assert.True(Vector3.Dot(shadow.Transform.Right, bars.Right) > 0.999f);
        // Length 6 plus thickness 0.4.
        Assert.Equal(6.4f, shadow.Length, 3);
        Assert.True(shadow.Radius > kind.Thickness * 0.5f);
    }
}
