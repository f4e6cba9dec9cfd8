/*
 * Checks what the player sees in real level files: the start view, the fading of runners near the
 * lens, and the look-ahead of the top view. Each test loads a level, runs it for a while at 60
 * frames a second, then reads the live camera, projected screen positions or materials.
 * GameManager and CameraController are reached through their static instances, which the loaded
 * level provides.
 */
using System.Numerics;
using Dashline.Engine.Cameras;
using Dashline.Engine.Rendering;
using Dashline.Game.Tests.Levels;

namespace Dashline.Game.Tests.Presentation;

public class FramingTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The 4:3 size is the narrower picture, where the outer runners come closest to the sides.
    /// </summary>
    [Theory]
    [InlineData("lvl01.json", 1280, 720)]
    [InlineData("lvl01.json", 1024, 768)]
    [InlineData("lvl02.json", 1280, 720)]
    public void AtTheStart_EveryRunnerAndItsLabelIsInThePicture_ThenTheViewGoesToThePlayer(string file, int width, int height)
    {
        using var t = new LevelTestWorld(file);
        t.World.Input.WindowWidth = width;
        t.World.Input.WindowHeight = height;
        // One second in, the countdown is still running and the start camera must be live.
        GameFixtures.Run(t.World, 1f, Dt);
        var main = MainCamera.Find(t.World)!;
        var brain = main.GetComponent<CameraBrain>()!;
        Assert.Equal(StartCamera.ObjectName, brain.LiveCamera!.Object.Name);

        foreach (var runner in GameManager.instance!.players)
        {
            // Feet, 1.8 above them, and half a unit above the name tag's height.
            foreach (var height01 in new[] { 0f, 1.8f, NameTag.Height + 0.5f })
            {
                var p = runner.Transform.Position + new Vector3(0f, height01, 0f);
                Assert.True(main.WorldToScreen(p, width, height, out var s));
                Assert.InRange(s.X, 0f, width);
                Assert.InRange(s.Y, 0f, height);
            }

            // The label's sides too: the outer runners' labels stay whole.
            var label = runner.GetComponent<NameTag>()!.label!;
            Assert.InRange(label.ScreenRect.X, 0f, width);
            Assert.InRange(label.ScreenRect.Right, 0f, width);
        }

        GameFixtures.RunUntilGameplay(t.World, Dt, 5f);
        // Gives the brain a second after the start of play to have the Back camera live.
        GameFixtures.Run(t.World, 1f, Dt);
        Assert.Equal(Dashline.Game.Shared.GameNames.Cameras.Back, brain.LiveCamera!.Object.Name);

        // Knocked down, the race cameras go off; the start view stays off too and the picture holds.
        GameManager.instance.players[0].GetComponent<CharacterController>()!.Fall();
        CameraController.instance!.StopTracking();
        GameFixtures.Run(t.World, 0.5f, Dt);
        // With the race cameras inactive, no camera may take over, not even the start view.
        Assert.Null(brain.LiveCamera);
    }

    [Fact]
    public void ARunnerCloseToTheLens_FadesAndThenHides_AndComesBackWhole()
    {
        using var t = new LevelTestWorld("lvl01.json");
        GameFixtures.Run(t.World, 0.5f, Dt);
        var main = MainCamera.Find(t.World)!;
        var runner = GameManager.instance!.players[1].GetComponent<CharacterController>()!;
        var fade = runner.GetComponent<NearLensFade>()!;
        var figure = runner.GetComponent<RunnerFigure>()!;
        // Kept from before any fading, to prove later that the very same material comes back.
        var own = figure.bodyRenderers[0].Material!;
        runner.Fall();

        PutBeforeTheLens(runner, main, 3.9f);
        Assert.InRange(fade.Alpha, 0.2f, 0.8f);
        var body = figure.bodyRenderers[0];
        // The fade must not alter the runner's own material: it shows a transparent one with the
        // same colour instead.
        Assert.NotSame(own, body.Material);
        Assert.True(body.Material!.IsTransparent);
        Assert.Equal(own.BaseColor.R, body.Material.BaseColor.R);
        Assert.True(runner.GetComponent<NameTag>()!.label!.Alpha < 0.9f);

        // This close the renderer is switched off altogether, not just drawn with zero alpha.
        PutBeforeTheLens(runner, main, 1f);
        Assert.Equal(0f, fade.Alpha);
        Assert.False(body.Enabled);

        PutBeforeTheLens(runner, main, 9f);
        Assert.Equal(1f, fade.Alpha);
        Assert.True(body.Enabled);
        Assert.Same(own, body.Material);
    }

    [Fact]
    public void SideAndTopViews_LookAheadTowardTheNextHazard()
    {
        using var t = new LevelTestWorld("lvl01.json");
        GameFixtures.Run(t.World, 0.5f, Dt);
        var top = t.World.FindObject(Dashline.Game.Shared.GameNames.Cameras.Top)!.GetComponent<ActionFraming>()!;
        var runner = GameManager.instance!.players[0].Transform;
        var ahead = -Vector3.UnitZ;

        // With no hazard near ahead of this point, the lead stays at its minimum.
        Assert.Equal(top.minLead, top.LeadFor(new Vector3(0f, 0f, 200f), ahead));
        var hazard = top.hazards[0];
        // Runners head towards negative z, so taking away four times the direction gives a point 4
        // units short of the hazard.
        float lead = top.LeadFor(hazard - (ahead * 4f), ahead);
        Assert.InRange(lead, top.minLead, top.maxLead);
        Assert.True(lead > top.minLead);

        // The view is framed on a runner: its look-at point lies ahead of the runner by the eased lead.
        CameraController.instance!.SwitchCamera(CameraController.CameraAngle.Top);
        GameFixtures.Run(t.World, 1f, Dt);
        var view = top.view!;
        // The lead is a positive length and the track runs towards negative z, hence the minus
        // sign.
        Assert.Equal(-top.Lead, view.LookAtOffset.Z, 3);
        Assert.Same(runner, view.Follow);
    }

    private static void PutBeforeTheLens(CharacterController runner, MainCamera main, float distance)
    {
        // A runner's position is at its feet, so lowering it by 0.9, half of 1.8, puts the middle
        // of the body on the lens axis. The 0.1 s after it, six frames, lets the fade react to the
        // new distance.
        runner.Transform.Position = main.Transform.Position + (main.Transform.Forward * distance) - new Vector3(0f, 0.9f, 0f);
        GameFixtures.Run(runner.World, 0.1f, Dt);
    }
}
