/*
 * Operates the showcase panel as a player would and checks its button, toggle, text field and bar
 * in one run. Click turns a control's screen position into a press and a release, and both go
 * through Frame, which feeds the input before it advances the world.
 */
using System.Numerics;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;
using Dashline.Game.Showcase;

namespace Dashline.Game.Tests.Showcase;

public class ShowcasePanelTests
{
    [Fact]
    public void ItsControlsWork_TheButtonCountsClicks_TheToggleFlips_TheFieldTakesAName_TheBarSweeps()
    {
        using var world = new World();
        var panel = world.CreateObject("Demo").AddComponent<ShowcasePanel>();
        Frame(world);
        var fill = world.FindObject("Fill")!.GetComponent<UiImage>()!;
        float fillBefore = fill.FillAmount;

        Click(world, panel.Button!);
        Click(world, panel.Button!);
        Click(world, panel.Toggle!);
        Click(world, panel.Field!);
        // The text goes to the field clicked just before. It has 22 characters and the field keeps
        // the first 16, so the last word and the space before it are lost.
        Frame(world, typed: "Ada Lovelace the First");
        for (int i = 0; i < 30; i++)
        {
            Frame(world);
        }

        Assert.Equal("PLAY x2", panel.ButtonLabel!.Text);
        Assert.False(panel.Toggle!.IsOn);
        Assert.Equal("Ada Lovelace the", panel.Field!.Text);
        // After half a second of frames the bar must differ even when both values are rounded to
        // two decimals.
        Assert.NotEqual(fillBefore, fill.FillAmount, 2);
    }

    /// <summary>
    /// Press and release need separate frames, so that the world sees the pointer go down and then
    /// come up.
    /// </summary>
    private static void Click(World world, Component control)
    {
        var at = control.GetComponent<UiRect>()!.ScreenRect.Center;
        Frame(world, at, down: true);
        Frame(world, at, down: false);
    }

    /// <summary>
    /// Input is set between BeginFrame and the world's step; a null pointer or button argument sets
    /// nothing.
    /// </summary>
    private static void Frame(World world, Vector2? pointer = null, bool? down = null, string typed = "")
    {
        world.Input.BeginFrame();
        if (pointer is Vector2 p)
        {
            world.Input.PointerPosition = p;
        }

        if (down is bool d)
        {
            world.Input.SetPointer(d);
        }

        foreach (char c in typed)
        {
            world.Input.AddTypedCharacter(c);
        }

        world.Frame(1f / 60f);
    }
}
