/*
 * Checks that a billboard turns towards the main camera each frame without tilting sideways, and
 * that it stays as it is when the world has no main camera.
 */
using System.Numerics;
using Dashline.Engine.Cameras;
using static Dashline.Game.Tests.Track.TrackFixtures;

namespace Dashline.Game.Tests.Track;

public class BillboardTests
{
    [Fact]
    public void EveryFrame_TurnsTheForwardAxisToTheMainCamera_KeepingItsRightLevel()
    {
        using var world = NewWorld();
        var camera = world.CreateObject("Main Camera", o =>
        {
            o.Transform.Position = new Vector3(0f, 5f, 10f);
            o.AddComponent<MainCamera>();
        });
        var tag = world.CreateObject("Name Tag", o =>
        {
            o.Transform.Position = new Vector3(2f, 1.8f, 0f);
            o.AddComponent<Billboard>();
        });
        // The camera is created before the tag, and the billboard has found it before any frame
        // has run.
        Assert.Same(camera.Transform, tag.GetComponent<Billboard>()!.cameraTransform);

        // The second position proves that the billboard follows a moving camera. For the first,
        // the offset from the tag is (-2, 3.2, 10), about (-0.19, 0.30, 0.94) once normalized.
        foreach (var cameraAt in new[] { new Vector3(0f, 5f, 10f), new Vector3(-8f, 3f, -4f) })
        {
            camera.Transform.Position = cameraAt;
            world.Frame(Dt60);

            var toCamera = Vector3.Normalize(cameraAt - tag.Transform.Position);
            Assert.True(Vector3.Distance(toCamera, tag.Transform.Forward) < 1e-4f, $"forward {tag.Transform.Forward}, expected {toCamera}");
            // A right axis without a vertical part means that the tag does not roll.
            Assert.Equal(0f, tag.Transform.Right.Y, 4);
        }
    }

    [Fact]
    public void WithoutAMainCamera_KeepsItsRotation()
    {
        using var world = NewWorld();
        var tag = world.CreateObject("Name Tag", o => o.AddComponent<Billboard>());
        var before = tag.Transform.Rotation;

        world.Frame(Dt60);

        Assert.Equal(before, tag.Transform.Rotation);
    }
}
