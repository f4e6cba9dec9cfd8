/*
 * Checks the geometry that CourseGeometry derives from a list of course sections: poses by
 * distance, lane points, features and platform runs. Each test builds a small course through the
 * Course helper and compares the results with values worked out by hand. Courses start at the
 * origin and head towards negative Z, which explains the signs of the expected positions.
 */
using System.Numerics;
using Dashline.Game.Content;
using Dashline.Game.Levels;

namespace Dashline.Game.Tests.Levels;

/// <summary>The course turtle: exact poses, parallel lanes, gaps and climbs.</summary>
public sealed class CourseGeometryTests
{
    private static CourseGeometry Course(params CourseSection[] sections) =>
        CourseGeometry.FromCourse(new LevelCourse { Sections = sections.ToList() });

    /// <summary>
    /// A quarter circle of radius 10 is about 15.708 long and ends 10 ahead (Z -10) and 10 to the
    /// side; a positive turn leads to negative X.
    /// </summary>
    [Theory]
    [InlineData(90f, -10f, -10f)]
    [InlineData(-90f, 10f, -10f)]
    public void Turn_EndsOnTheArcWithTheNewHeading(float turn, float x, float z)
    {
        var g = Course(new CourseSection { Turn = turn, Radius = 10f });
        Assert.Equal(10f * MathF.PI / 2f, g.Length, 3);
        var end = g.PoseAt(g.Length);
        Assert.True(Vector3.Distance(new Vector3(x, 0f, z), end.Position) < 1e-3f, $"{end.Position}");
        Assert.Equal(turn, end.Heading, 3);
    }

    [Fact]
    public void Lanes_StayParallelThroughTurns()
    {
        var g = Course(new CourseSection { Straight = 10f }, new CourseSection { Turn = 60f, Radius = 12f }, new CourseSection { Straight = 10f });
        var inner = g.LaneControlPoints(-2f);
        var centre = g.LaneControlPoints(0f);
        // Equal counts let the points be paired by index; each pair must be exactly the lane
        // offset of 2 apart, inside the bend too.
        Assert.Equal(centre.Count, inner.Count);
        for (int i = 0; i < centre.Count; i++)
        {
            Assert.Equal(2f, Vector3.Distance(inner[i], centre[i]), 3);
        }
    }

    [Fact]
    public void GapAndClimb_AreFeaturesThatSplitThePlatforms()
    {
        var g = Course(
            new CourseSection { Straight = 20f },
            new CourseSection { Gap = 2f },
            new CourseSection { Straight = 20f },
            new CourseSection { Climb = 3f },
            new CourseSection { Straight = 20f });
        // Starts are distances along the course: the gap covers 20 to 22, and the climb comes
        // after 20 + 2 + 20 = 42. Both break the platform, which leaves three runs.
        Assert.Collection(
            g.Features,
            gap => Assert.Equal((CourseFeatureKind.Gap, 20f, 22f), (gap.Kind, gap.Start, gap.End)),
            climb => Assert.Equal((CourseFeatureKind.Climb, 42f, 3f), (climb.Kind, climb.Start, climb.Height)));
        Assert.Equal(3, g.PlatformRuns(4f).Count);
        Assert.Equal(3f, g.PoseAt(g.Length).Position.Y, 3);
        // 21 lies inside the gap, so it is near even with no margin; 30 is 8 past the gap and 12
        // before the climb, beyond a margin of 2.
        Assert.True(g.IsNearFeature(21f, 0f));
        Assert.False(g.IsNearFeature(30f, 2f));
    }

    [Fact]
    public void PoseBeyondTheEnds_RunsOnStraight()
    {
        // Distances outside 0 to 10 are not clamped: -5 gives Z 5 behind the start, and 15 gives Z
        // -15 beyond the end.
        var g = Course(new CourseSection { Straight = 10f });
        Assert.Equal(new Vector3(0f, 0f, 5f), g.PoseAt(-5f).Position);
        Assert.Equal(new Vector3(0f, 0f, -15f), g.PoseAt(15f).Position);
    }
}
