/*
 * Runs the showcase panel in a 1280 by 720 harness: one step passes before its button's rectangle
 * is read, then two clicks at that rectangle's centre must turn the label into "PLAY x2".
 */
using Dashline.Engine.UI;

namespace Dashline.Engine.Tests.UI;

public class UiShowcasePanelTests
{
    [Fact]
    public void ShowcasePanel_BuildsEveryControlAndItsButtonCountsClicks()
    {
        using var ui = new UiHarness(1280, 720);
        var panel = ui.World.CreateObject("Demo").AddComponent<UiShowcasePanel>();
        ui.Step();
        var button = panel.Button!.GetComponent<UiRect>()!;

        ui.Click(button.ScreenRect.Center);
        ui.Click(button.ScreenRect.Center);

        Assert.Equal("PLAY x2", panel.ButtonLabel!.Text);
        Assert.NotNull(panel.Field);
        Assert.True(panel.Toggle!.IsOn);
        Assert.Equal(8, ui.Ui.DrawList.Count);
    }
}
