/*
 * Follows one UI tag through UiFollowTarget as its runner stands in view, gets a screen offset and
 * then moves behind the camera. Each change is followed by a frame, since the position, alpha and
 * visibility checked here are results of that frame.
 */
using System.Numerics;
using Dashline.Engine.Cameras;
using Dashline.Engine.UI;

namespace Dashline.Engine.Tests.UI;

public class UiFollowTargetTests
{
    [Fact]
    public void NameTag_SitsOverItsTargetAndHidesBehindTheCamera()
    {
        using var ui = new UiHarness(1920, 1080);
        var camera = ui.World.CreateObject("Main Camera").AddComponent<MainCamera>();
        // The camera at z = 10 sees the runner at the origin, which lands in the middle of the
        // window, at (960, 540).
        camera.Transform.Position = new Vector3(0, 0, 10);
        var runner = ui.World.CreateObject("Runner");
        var tag = ui.Rect("Tag");
        tag.SizeDelta = new Vector2(200, 50);
        var follow = tag.Object.AddComponent<UiFollowTarget>();
        follow.Target = runner.Transform;
        follow.WorldOffset = Vector3.Zero;

        ui.Step();

        Assert.True(follow.IsVisible);
        Assert.Equal(960f, tag.ScreenRect.Center.X, 1);
        Assert.Equal(540f, tag.ScreenRect.Center.Y, 1);
        Assert.Equal(1f, tag.EffectiveAlpha);

        // Made room for: moved up the screen by its offset, still following the point.
        follow.ScreenOffset = new Vector2(0f, 80f);
        ui.Step();
        Assert.Equal(960f, tag.ScreenRect.Center.X, 1);
        // Screen y counts down, so moving up subtracts. The offset is in canvas units and has to
        // be scaled to pixels.
        Assert.Equal(540f - (80f * tag.CanvasScale), tag.ScreenRect.Center.Y, 1);

        // At z = 20 the runner is behind the camera. The tag's object stays active and is hidden
        // through its alpha.
        runner.Transform.Position = new Vector3(0, 0, 20);
        ui.Step();

        Assert.False(follow.IsVisible);
        Assert.Equal(0f, tag.EffectiveAlpha);
    }
}
