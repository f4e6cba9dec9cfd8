/*
 * Builds a menu scene with one button under a curtain and checks three moments: before any frame
 * the curtain covers fully and takes the pointer, after one frame its animation is still in the
 * closed state, and after sixty more it is open and the button can be selected.
 */
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

namespace Dashline.Game.Tests.Scenes;

public class SceneTransitionTests
{
    [Fact]
    public void ANewScene_IsCoveredUntilItHasRunAFrame_ThenTheCurtainOpens_AndLetsThePointerThrough()
    {
        using var world = new World();
        var button = (UiButton?)null;
        world.Scenes.Add("menu", w =>
        {
            SceneTransition.Create(w);
            var canvas = w.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var o = w.CreateObject("Play", canvas.Transform);
            o.AddComponent<UiRect>().SetPoint(new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(400, 200));
            button = o.AddComponent<UiButton>();
        });
        world.LoadSceneNow(0);
        var screen = world.FindObject(SceneTransition.ObjectName)!.GetComponent<SceneTransition>()!;
        var ui = UiSystem.Of(world);
        // This point must fall on the 400 by 200 button anchored at the canvas middle; the last
        // assertion finds the button there, so the first one fails only because of the curtain.
        var centre = new System.Numerics.Vector2(640, 360);

        // What is drawn before the first frame: the shut curtain, which also takes the pointer.
        Assert.Equal(1f, screen.Cover);
        Assert.NotEqual(button, ui.SelectableAt(centre));

        world.Frame(1f / 60f);
        Assert.Equal(SceneTransition.ClosedState, screen.anim!.CurrentStateName);
        for (int i = 0; i < 60; i++)
        {
            world.Frame(1f / 60f);
        }

        Assert.Equal(SceneTransition.OpenState, screen.anim.CurrentStateName);
        Assert.False(screen.Covering);
        Assert.Equal(button, ui.SelectableAt(centre));
    }
}
