/*
 * Tests what a runner shows when it falls, climbs or jumps: stars around the head, a camera shake
 * for the player only, and a blob shadow that stays, fades and returns. The constructor gives each
 * test case a world with a camera brain and one virtual camera, since xUnit makes a new instance
 * per case. Runner adds a runner to that world and Frames steps it at 60 frames per second.
 */
using System.Numerics;
using Dashline.Engine.Cameras;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;

namespace Dashline.Game.Tests.Presentation;

public class KnockDownFeedbackTests : IDisposable
{
    private readonly World _world = new();
    private readonly CameraBrain _brain;

    public KnockDownFeedbackTests()
    {
        var camera = _world.CreateObject("Main Camera");
        camera.AddComponent<MainCamera>();
        _brain = camera.AddComponent<CameraBrain>();
        var back = _world.CreateObject("Back");
        back.Transform.Position = new Vector3(0f, 3f, 6f);
        back.AddComponent<VirtualCamera>().Priority = 1;
    }

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData("Player", true)]
    [InlineData("Enemy", false)]
    public void AKnockDown_BurstsStarsAroundTheHeadForAMoment_AndShakesThePictureOnlyForThePlayer(string tag, bool shakes)
    {
        var runner = Runner(tag, new Vector3(1f, 0f, -2f));
        var burst = runner.Object.GetComponent<KnockDownBurst>()!;
        Frames(5);
        Assert.False(burst.Showing);
        Assert.All(burst.Stars, s => Assert.False(s!.Enabled));

        runner.Fall();
        Frames(6);

        Assert.True(burst.Showing);
        Assert.All(burst.Stars, s => Assert.True(s!.Enabled && s.Color.A > 0f && s.Size.X > 0f));
        // The mean of the star positions is the burst's centre, which must lie over the runner's X
        // of 1 and at head height.
        var centre = burst.Stars.Aggregate(Vector3.Zero, (sum, s) => sum + s!.Transform.Position) / burst.Stars.Count;
        Assert.Equal(1f, centre.X, 1);
        Assert.InRange(centre.Y, 1.2f, 1.9f);
        Assert.Equal(shakes, _brain.IsShaking);

        // By now 46 frames, about 0.77 s, have passed since the fall.
        Frames(40);
        Assert.False(burst.Showing);
        Assert.All(burst.Stars, s => Assert.False(s!.Enabled));
    }

    [Fact]
    public void ALadder_HoldsTheShadowAtTheWallsFoot_AJumpFadesIt_ThenItComesBackUnderTheFeet()
    {
        var runner = Runner("Enemy", Vector3.Zero);
        var shadow = runner.Object.GetComponent<BlobShadow>()!;
        float opacity = shadow.Opacity;
        Frames(2);

        runner.speedLimit = ActionTrigger.LadderSpeedLimit;
        // This frame runs with the ladder's speed limit while the feet are still at height 0.
        // After the lift to 2 the shadow must still lie at 0.
        Frames(1);
        runner.Transform.Position = new Vector3(0f, 2f, -0.3f);
        Frames(5);
        Assert.Equal(0f, shadow.GroundHeight);

        runner.speedLimit = 1f;
        Frames(1);
        // Null means that no height is held any more. The shadow restarts faint and has 30 frames
        // to regain its full opacity.
        Assert.Null(shadow.GroundHeight);
        Assert.True(shadow.Opacity < opacity * 0.5f);
        Frames(30);
        Assert.Equal(opacity, shadow.Opacity);

        // A jump carries the runner over a gap: no ground there, no shadow; it comes back at the landing.
        runner.canBeControlled = false;
        Frames(20);
        Assert.Equal(0f, shadow.Opacity);
        runner.SwitchControll(1);
        Frames(20);
        Assert.Equal(opacity, shadow.Opacity);
    }

    private CharacterController Runner(string tag, Vector3 at)
    {
        // Player and enemy get the same parts and figure, so the shake in the test can depend on
        // the tag alone.
        var obj = _world.CreateObject("Runner", o =>
        {
            o.Tag = tag;
            o.Transform.Position = at;
            GameFixtures.AddRunnerParts(o);
            RunnerFigure.Build(o, Color.White);
        });
        return obj.GetComponent<CharacterController>()!;
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _world.Frame(1f / 60f);
        }
    }
}
