/*
 * Checks that the view-projection a camera keeps is renewed whenever something it depends on
 * changes. The constructor hangs a camera ten units along Z under a rig object, and the test
 * projects points through WorldToScreen, changing one input at a time: camera position, rig
 * position, rig rotation, field of view and viewport size. Later steps compare with earlier
 * results, so their order matters.
 */
using System.Numerics;
using Dashline.Engine.Cameras;
using Dashline.Engine.Numerics;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Tests.Cameras;

/// <summary>The main camera keeps its view-projection between projections: it must follow the pose, the parent and the lens.</summary>
public sealed class MainCameraProjectionTests : IDisposable
{
    private readonly World _world = new();
    private readonly Transform _rig;
    private readonly MainCamera _main;

    public MainCameraProjectionTests()
    {
        _rig = _world.CreateObject("Rig").Transform;
        _main = _world.CreateObject("Main Camera", _rig).AddComponent<MainCamera>();
        _main.Transform.LocalPosition = new Vector3(0, 0, 10);
    }

    public void Dispose() => _world.Dispose();

    private Vector2 Project(Vector3 point, int width = 1280, int height = 720)
    {
        Assert.True(_main.WorldToScreen(point, width, height, out var screen));
        return screen;
    }

    [Fact]
    public void Projection_FollowsTheCameraItsParentAndTheLens()
    {
        var point = new Vector3(1, 1, 0);
        var first = Project(point);
        Assert.Equal(first, Project(point));

        _main.Transform.LocalPosition = new Vector3(0, 0, 5);
        var closer = Project(point);
        // Halving the distance doubles the offset from the screen centre. The point lies right of
        // and above the centre, and screen Y grows downwards.
        Assert.True(closer.X > first.X + 1f && closer.Y < first.Y - 1f);

        _rig.Position = new Vector3(1, 1, 0);
        // The rig carries its child camera along, so the point now lies on the view axis and lands
        // on the centre of 1280 by 720.
        Assert.Equal(640f, Project(point).X, 2);
        Assert.Equal(360f, Project(point).Y, 2);

        // Turning the rig about its origin swings the camera round it: a point beside the origin moves on screen.
        var beside = Project(new Vector3(3, 1, 0));
        _rig.Rotation = MathX.FromEuler(new Vector3(0, 10, 0));
        Assert.True(MathF.Abs(Project(new Vector3(3, 1, 0)).X - beside.X) > 1f);

        _rig.Rotation = Quaternion.Identity;
        _rig.Position = Vector3.Zero;
        var wide = Project(point);
        _main.FieldOfView = 30f;
        var narrow = Project(point);
        Assert.True(narrow.X - 640f > (wide.X - 640f) * 1.5f);

        Assert.NotEqual(narrow.X, Project(point, 800, 800).X, 0);
    }
}
