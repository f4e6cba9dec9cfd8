/*
 * Compares UI input routing in headless and drawn worlds, and checks that headless frames without
 * input skip layout. The first test plays one script of clicks and holds in both modes against the
 * same expected events. The second reads LayoutFrame, which tells the frame a rectangle was last
 * laid out in.
 */
using System.Numerics;
using Dashline.Engine.Input;
using Dashline.Engine.UI;

namespace Dashline.Engine.Tests.UI;

/// <summary>
/// A headless world lays its UI out only for frames whose input has something for it, and routes that input exactly
/// as a drawn world does.
/// </summary>
public class UiHeadlessTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Clicks_AndTheSpaceHold_AreRoutedTheSame_WhenHeadless(bool headless)
    {
        using var ui = new UiHarness();
        ui.World.Headless = headless;
        var clicks = new List<string>();
        // Anchored at a quarter of the 1920-pixel width, the button is centred on (480, 540),
        // where the click goes. The hold area at three quarters is centred on (1440, 540).
        var button = ui.Add<UiButton>("Button", new Vector2(0.25f, 0.5f), new Vector2(300, 200));
        button.Clicked += () => clicks.Add("button");
        var area = ui.Add<UiPointerArea>("Hold", new Vector2(0.75f, 0.5f), new Vector2(300, 200));
        area.HoldWithSpace = true;
        var holds = new List<bool>();
        area.PressChanged += held => holds.Add(held);

        ui.Steps(3);
        ui.Click(new Vector2(480, 540));
        ui.Steps(3);
        ui.Step(press: Key.Space);
        ui.Steps(2);
        // Read in the middle of the hold, after frames with no new input, since an idle headless
        // frame must not drop it.
        bool heldBySpace = area.IsHeld;
        ui.Step(release: Key.Space);
        ui.Step(pointer: new Vector2(1440, 540), down: true);
        ui.Steps(2);
        bool heldByPointer = area.IsHeld;
        ui.Step(down: false);
        ui.Steps(3);

        Assert.Equal(["button"], clicks);
        Assert.True(heldBySpace);
        Assert.True(heldByPointer);
        Assert.False(area.IsHeld);
        // Two press and release pairs, one from Space and one from the pointer. A repeated event
        // while holding would lengthen the list.
        Assert.Equal([true, false, true, false], holds);
    }

    [Fact]
    public void IdleHeadlessFrames_LayNothingOut()
    {
        using var ui = new UiHarness();
        ui.World.Headless = true;
        var rect = ui.Rect("Panel");

        ui.Steps(1);
        // The first frame does lay out, so its number is the baseline that five idle frames must
        // leave unchanged.
        long routed = rect.LayoutFrame;
        ui.Steps(5);

        Assert.Equal(routed, rect.LayoutFrame);
        // Moving the pointer is input enough to bring layout back, even though nothing is pressed.
        ui.Step(pointer: new Vector2(5, 5));
        Assert.Equal(ui.World.Time.FrameCount, rect.LayoutFrame);
    }
}
