/*
 * Checks that PathEvents gives each trigger the camera angle of its entry, that OnValidate first
 * creates triggers and then puts them on a SplinePath, and that PathEventBaker does both for a
 * world. The helpers build a path, a trigger template and a list of entries; a test then validates
 * or bakes and reads the triggers back from pathEvents. The path runs from the origin along X, so
 * a distance along it is also the expected X coordinate. The list itself stands 100 units away, so
 * a trigger still at its template placement cannot be mistaken for one on the path.
 */
using System.Numerics;
using Dashline.Engine.Logging;
using Dashline.Engine.Paths;
using Dashline.Engine.Physics;
using Dashline.Engine.Scenes;
using static Dashline.Game.Tests.Track.TrackFixtures;

namespace Dashline.Game.Tests.Track;

public class PathEventsTests
{
    private const float PathLength = 10f;
    private static readonly Vector3 TemplateLocal = new(0f, 1f, 2f);
    private static readonly Vector3 EventsAt = new(100f, 0f, 0f);

    // A straight "Event Path" from the origin along +X, 10 units long.
    private static SplinePath StraightPath(World world)
    {
        var path = world.CreateObject("Event Path").AddComponent<SplinePath>();
        path.ControlPoints.Add(Vector3.Zero);
        // The middle point is at 5, half way, so the points are evenly spaced on one line.
        path.ControlPoints.Add(new Vector3(PathLength / 2f, 0f, 0f));
        path.ControlPoints.Add(new Vector3(PathLength, 0f, 0f));
        // The points went straight into the collection, so the path is told of the edit before
        // anything reads its length or positions.
        path.NotifyEdited();
        return path;
    }

    private static Template TriggerTemplate() => new("Event Trigger", o =>
    {
        o.Transform.LocalPosition = TemplateLocal;
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(6f, 3f, 0.5f);
        // Back differs from the Side entry in the authoring test, so reading Side there shows that
        // the angle came from the entry and not from the template.
        o.AddComponent<EventTrigger>().cameraAngle = CameraController.CameraAngle.Back;
    });

    private static PathEvents Events(World world, SplinePath? path, Template? template, params (float Distance, CameraController.CameraAngle Angle)[] entries)
    {
        var obj = world.CreateObject("Path Events", o =>
        {
            o.Transform.Position = EventsAt;
            var pe = o.AddComponent<PathEvents>();
            pe.path = path;
            pe.eventTriggerTemplate = template;
            // eventTrigger stays unset in these entries, which leaves it to the first validation
            // to create the triggers.
            pe.pathEvents = Array.ConvertAll(entries, e => new PathEvents.PathEvent { distance = e.Distance, cameraAngle = e.Angle });
        });
        return obj.GetComponent<PathEvents>()!;
    }

    /// <summary>
    /// The tolerance bounds the distance between the two points, not the error on each axis.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Creation_HandsEachTriggerTheAngleOfItsEntry()
    {
        using var world = NewWorld();
        EventTrigger? first = null;
        EventTrigger? second = null;
        // No frame is run before the assertions: the angles must have been handed out by the time
        // CreateObject returns, once the callback has filled pathEvents.
        world.CreateObject("Path Events", o =>
        {
            first = world.CreateObject("E1", o.Transform).AddComponent<EventTrigger>();
            second = world.CreateObject("E2", o.Transform).AddComponent<EventTrigger>();
            o.AddComponent<PathEvents>().pathEvents =
            [
                new PathEvents.PathEvent { eventTrigger = first.Object, cameraAngle = CameraController.CameraAngle.Side },
                new PathEvents.PathEvent { eventTrigger = second.Object, cameraAngle = CameraController.CameraAngle.Top },
            ];
        });

        Assert.Equal(CameraController.CameraAngle.Side, first!.cameraAngle);
        Assert.Equal(CameraController.CameraAngle.Top, second!.cameraAngle);
    }

    [Fact]
    public void Authoring_FirstPassCreatesUnderTheListAtTheTemplatePlacement_NextPassPutsItOnThePath()
    {
        using var world = NewWorld();
        var path = StraightPath(world);
        var events = Events(world, path, TriggerTemplate(), (4f, CameraController.CameraAngle.Side));

        var first = events.OnValidate();

        var trigger = events.pathEvents[0].eventTrigger;
        Assert.NotNull(trigger);
        // The first number counts triggers created and the second those placed on the path. One
        // entry gives (1, 0) now and (0, 1) on the next pass.
        Assert.Equal(new PathEvents.ValidationResult(1, 0), first);
        Assert.Same(events.Transform, trigger.Transform.Parent);
        AssertNear(TemplateLocal, trigger.Transform.LocalPosition);
        // In world space this is (100, 0, 0) + (0, 1, 2) = (100, 1, 2), far from the path.
        AssertNear(EventsAt + TemplateLocal, trigger.Transform.Position);
        Assert.Equal(CameraController.CameraAngle.Side, trigger.GetComponent<EventTrigger>()!.cameraAngle);

        var second = events.OnValidate();

        Assert.Equal(new PathEvents.ValidationResult(0, 1), second);
        // The second pass must move the existing trigger; a new object would lose whatever was set
        // on the first.
        Assert.Same(trigger, events.pathEvents[0].eventTrigger);
        // Once on the path, the template's offset of (0, 1, 2) no longer counts, and the trigger
        // faces along the path.
        AssertNear(new Vector3(4f, 0f, 0f), trigger.Transform.Position);
        AssertNear(Vector3.UnitX, trigger.Transform.Forward);
    }

    [Theory]
    [InlineData(4f, 4f)]
    [InlineData(13f, 3f)]
    [InlineData(20.5f, 0.5f)]
    public void Authoring_DistanceBeyondThePathLength_WrapsBackToTheStart(float distance, float expectedX)
    {
        using var world = NewWorld();
        var path = StraightPath(world);
        // Wrapping takes whole path lengths off the distance: 13 − 10 = 3 and 20.5 − 2 × 10 = 0.5.
        // An error in the length therefore counts twice in the last case, so the length is checked
        // first and the positions get a wider tolerance.
        Assert.Equal(PathLength, path.Length, 2);
        var events = Events(world, path, TriggerTemplate(), (distance, CameraController.CameraAngle.Top));

        events.OnValidate();
        events.OnValidate();

        AssertNear(new Vector3(expectedX, 0f, 0f), events.pathEvents[0].eventTrigger!.Transform.Position, 0.02f);
    }

    [Fact]
    public void Baker_CreatesAndPlacesEveryTrigger()
    {
        using var world = NewWorld();
        var path = StraightPath(world);
        var events = Events(world, path, TriggerTemplate(), (1f, CameraController.CameraAngle.Side), (6f, CameraController.CameraAngle.Top), (9f, CameraController.CameraAngle.Back));

        var report = PathEventBaker.Bake(world);

        // One list, three triggers created, three placed, none left over: a single bake does what
        // takes two calls of OnValidate.
        Assert.Equal(new PathEventBaker.Report(1, 3, 3, 0), report);
        Assert.True(report.Complete);
        AssertNear(new Vector3(1f, 0f, 0f), events.pathEvents[0].eventTrigger!.Transform.Position);
        AssertNear(new Vector3(6f, 0f, 0f), events.pathEvents[1].eventTrigger!.Transform.Position);
        AssertNear(new Vector3(9f, 0f, 0f), events.pathEvents[2].eventTrigger!.Transform.Position);

        // Baking again moves nothing and creates nothing.
        Assert.Equal(new PathEventBaker.Report(1, 0, 3, 0), PathEventBaker.Bake(world));
        // Three children after two bakes show that the second one reused the triggers.
        Assert.Equal(3, events.Transform.ChildCount);
    }

    [Fact]
    public void Baker_WithoutATemplate_ReportsTheEntriesItCouldNotPlace()
    {
        using var world = NewWorld();
        var log = new MemoryLog();
        var path = StraightPath(world);
        // With no template and no triggers in the entries there is nothing to place, so both
        // entries count as unplaced.
        Events(world, path, template: null, (1f, CameraController.CameraAngle.Side), (6f, CameraController.CameraAngle.Top));

        var report = PathEventBaker.Bake(world, log);

        Assert.Equal(2, report.Unplaced);
        Assert.False(report.Complete);
        Assert.Contains(log.Lines, l => l.Contains("not placed", StringComparison.Ordinal));
    }
}
