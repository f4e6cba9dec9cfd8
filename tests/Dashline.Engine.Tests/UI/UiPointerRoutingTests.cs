/*
 * Drives pointer and key input through a simulated UI and checks which element reacts. Each test
 * owns a fresh UiHarness, adds elements, advances frames with Step or Click, then compares lists
 * filled by event handlers with the expected sequence. Input state carries over between frames, so
 * the order of the Step calls is part of what is tested. Leaving out down keeps the pointer button
 * as it was.
 */
using System.Numerics;
using Dashline.Engine.Input;
using Dashline.Engine.UI;

namespace Dashline.Engine.Tests.UI;

public class UiPointerRoutingTests
{
    /// <summary>
    /// A 400 by 200 element anchored at the middle spans x 760 to 1160 and y 440 to 640, so this
    /// point hits it and Outside misses it.
    /// </summary>
    private static readonly Vector2 Centre = new(960, 540);
    private static readonly Vector2 Outside = new(10, 10);

    /// <summary>
    /// Passing one shared log to several buttons records the order of clicks across them; without
    /// it the button gets a list of its own. The entry written is the button's name.
    /// </summary>
    private static (UiButton Button, List<string> Clicks) Button(UiHarness ui, string name, List<string>? log = null, Dashline.Engine.Scenes.Transform? parent = null)
    {
        var clicks = log ?? new List<string>();
        var b = ui.Add<UiButton>(name, new Vector2(0.5f, 0.5f), new Vector2(400, 200), parent);
        b.Clicked += () => clicks.Add(name);
        return (b, clicks);
    }

    [Fact]
    public void Click_GoesToTheLaterSiblingDrawnOnTop()
    {
        using var ui = new UiHarness();
        var log = new List<string>();
        // Both buttons have the same rectangle, so only the order of creation can decide which one
        // is hit.
        Button(ui, "Under", log);
        Button(ui, "Over", log);

        ui.Click(Centre);

        Assert.Equal(["Over"], log);
    }

    [Fact]
    public void AChildIsOnTopOfItsParent_AndLabelsDoNotBlock()
    {
        using var ui = new UiHarness();
        var log = new List<string>();
        var (parent, _) = Button(ui, "Parent", log);
        // The label covers the click point and is a child of the button, so a label that took the
        // pointer would leave the log empty.
        var label = ui.Add<UiText>("Label", new Vector2(0.5f, 0.5f), new Vector2(100, 50), parent.Transform);
        label.Text = "OK";
        ui.Click(Centre);
        Assert.Equal(["Parent"], log);

        // The log is not cleared, so the second click must add the child's name only, with no
        // second entry for the parent beneath it.
        Button(ui, "Child", log, parent.Transform);
        ui.Click(Centre);
        Assert.Equal(["Parent", "Child"], log);
    }

    [Fact]
    public void APanelImageOnTop_BlocksTheButtonBehindIt_UnlessItIsNotARaycastTarget()
    {
        using var ui = new UiHarness();
        var (_, clicks) = Button(ui, "Behind");
        var panel = ui.Add<UiImage>("Panel", new Vector2(0.5f, 0.5f), new Vector2(1000, 1000));

        ui.Click(Centre);
        Assert.Empty(clicks);
        // The panel has nothing to click, yet it counts as UI under the pointer.
        Assert.True(ui.Ui.PointerOverUi);

        panel.RaycastTarget = false;
        ui.Click(Centre);
        Assert.Single(clicks);
    }

    [Fact]
    public void ACanvasWithAHigherSortOrder_GetsThePointerFirst()
    {
        using var ui = new UiHarness();
        var log = new List<string>();
        var overlay = ui.World.CreateObject("Overlay").AddComponent<Canvas>();
        overlay.SortOrder = 10;
        // The parent is named for both buttons, so each sits on a known canvas and only SortOrder
        // separates them.
        Button(ui, "Game", log, ui.Canvas.Transform);
        Button(ui, "Dialog", log, overlay.Transform);

        ui.Click(Centre);
        Assert.Equal(["Dialog"], log);

        // Changing the order later must count at the next click: -1 puts the overlay below the
        // harness canvas, where 10 had put it above.
        overlay.SortOrder = -1;
        ui.Click(Centre);
        Assert.Equal(["Dialog", "Game"], log);
    }

    [Fact]
    public void ReleaseGoesToTheElementThatGotThePress_WhereverThePointerIs()
    {
        using var ui = new UiHarness();
        var area = ui.Add<UiPointerArea>("Hold", new Vector2(0.5f, 0.5f), new Vector2(400, 200));
        var (other, clicks) = Button(ui, "Other");
        // Moves the button's centre from x 960 to 260, which is the point the pointer is dragged
        // to below.
        other.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(-700, 0);
        var events = new List<bool>();
        area.PressChanged += events.Add;

        ui.Step(pointer: Centre, down: true);
        Assert.True(area.IsHeld);
        // The pointer button stays down during this move, so the release in the next step happens
        // over Other, and Hold must still receive it.
        ui.Step(pointer: new Vector2(260, 540));
        ui.Step(down: false);

        Assert.Equal([true, false], events);
        Assert.False(area.IsHeld);
        Assert.Empty(clicks);
    }

    [Fact]
    public void Button_ClicksOnlyWhenPressAndReleaseAreBothOverIt()
    {
        using var ui = new UiHarness();
        var (_, clicks) = Button(ui, "B");

        ui.Step(pointer: Centre, down: true);
        ui.Step(pointer: Outside, down: false);
        Assert.Empty(clicks);

        // The reverse case: a press that began outside must not turn into a click when it is let
        // go over the button.
        ui.Step(pointer: Outside, down: true);
        ui.Step(pointer: Centre, down: false);
        Assert.Empty(clicks);

        // Leaving the button during the press does not cancel it, as long as the pointer is back
        // before the release. The two earlier tries added nothing, so the list holds one entry.
        ui.Step(pointer: Centre, down: true);
        ui.Step(pointer: Outside);
        ui.Step(pointer: Centre, down: false);
        Assert.Single(clicks);
    }

    [Fact]
    public void PressAndReleaseInOneFrame_StillClick()
    {
        using var ui = new UiHarness();
        var (_, clicks) = Button(ui, "B");
        ui.Step(pointer: Centre);

        // Feeds the input by hand because both changes must fall between one BeginFrame and one
        // world frame. Code that looked only at the final button state would see no press at all.
        ui.Input.BeginFrame();
        ui.Input.SetPointer(true);
        ui.Input.SetPointer(false);
        ui.World.Frame(UiHarness.Dt);

        Assert.Single(clicks);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("noninteractable")]
    [InlineData("destroy")]
    public void AnAreaThatGoesAwayWhilePressed_IsReleasedOnce(string how)
    {
        using var ui = new UiHarness();
        var area = ui.Add<UiPointerArea>("Hold", new Vector2(0.5f, 0.5f), new Vector2(400, 200));
        var events = new List<bool>();
        area.PressChanged += events.Add;
        ui.Step(pointer: Centre, down: true);

        // Each case takes the pressed area out of play in its own way, while the pointer button is
        // still physically down.
        switch (how)
        {
            case "disable": area.Enabled = false; break;
            case "deactivate": area.Object.SetActive(false); break;
            case "noninteractable": area.Interactable = false; break;
            default: ui.World.Destroy(area.Object); break;
        }

        // The first step gives the UI a frame to notice the loss; the second lets the real button
        // go, which must not report a second false.
        ui.Step();
        ui.Step(down: false);

        Assert.Equal([true, false], events);
        Assert.Null(ui.Ui.Pressed);
    }

    [Fact]
    public void Space_HoldsAreasMarkedForIt_CombinedWithThePointer()
    {
        using var ui = new UiHarness();
        var area = ui.Add<UiPointerArea>("Hold", new Vector2(0.5f, 0.5f), new Vector2(400, 200));
        area.HoldWithSpace = true;
        // Lacks the HoldWithSpace mark and lies away from the pointer, so nothing may hold it.
        var plain = ui.Add<UiPointerArea>("Plain", new Vector2(0.1f, 0.1f), new Vector2(10, 10));
        var events = new List<bool>();
        area.PressChanged += events.Add;

        ui.Step(press: Key.Space);
        Assert.True(area.IsHeld);
        Assert.False(plain.IsHeld);

        // The pointer joins while Space is down. Letting Space go leaves the pointer holding, so
        // false is reported only when the last of the two lets go.
        ui.Step(pointer: Centre, down: true);
        ui.Step(release: Key.Space);
        Assert.True(area.IsHeld);
        ui.Step(down: false);
        Assert.False(area.IsHeld);

        Assert.Equal([true, false], events);
    }

    [Fact]
    public void Space_HeldWhenAnAreaAppears_HoldsItAtOnce_AndFocusedTextFieldsTakeSpaceInstead()
    {
        using var ui = new UiHarness();
        var area = ui.Add<UiPointerArea>("Hold", new Vector2(0.5f, 0.5f), new Vector2(400, 200));
        area.HoldWithSpace = true;
        // Inactive while the key goes down, so the area cannot have seen the press itself; once
        // active it must go by the key's held state.
        area.Object.SetActive(false);
        ui.Step(press: Key.Space);

        area.Object.SetActive(true);
        ui.Step();
        Assert.True(area.IsHeld);
        ui.Step(release: Key.Space);

        var field = ui.Add<UiTextInput>("Name", new Vector2(0.5f, 0.9f), new Vector2(400, 80));
        field.Focus();
        // The key press and the typed text are separate inputs, so both are given. The focused
        // field takes the space and the marked area must stay released.
        ui.Step(press: Key.Space, typed: " ");
        Assert.False(area.IsHeld);
        Assert.Equal(" ", field.Text);
    }

    [Fact]
    public void Toggle_FlipsOnClickAndReportsTheNewState()
    {
        using var ui = new UiHarness();
        var toggle = ui.Add<UiToggle>("Music", new Vector2(0.5f, 0.5f), new Vector2(200, 100));
        var states = new List<bool>();
        toggle.Changed += states.Add;

        ui.Click(Centre);
        ui.Click(Centre);
        // Two clicks go on and then off, giving true and false. This silent change turns the
        // toggle on again without adding a third entry.
        toggle.SetIsOnWithoutNotify(true);

        Assert.Equal([true, false], states);
        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void PressedButton_SquashesEasedAndComesBackAfterRelease()
    {
        using var ui = new UiHarness();
        var (button, _) = Button(ui, "B");
        var rect = button.GetComponent<UiRect>()!;
        // Moves the pointer off the button first, so the width is measured at rest.
        ui.Step(pointer: Outside);
        float normal = rect.ScreenRect.Width;

        ui.Step(pointer: Centre, down: true);
        // The squash is eased over time, so the test waits 30 frames. The width is then compared
        // rounded to whole units, which forgives a small remainder.
        ui.Steps(30);
        Assert.Equal(normal * button.PressedScale, rect.ScreenRect.Width, 0);
        Assert.True(button.Tint.R < 0.85f);

        // Released away from the button, so the return to normal size does not depend on a click.
        ui.Step(pointer: Outside, down: false);
        ui.Steps(30);
        Assert.Equal(normal, rect.ScreenRect.Width, 0);
    }

    [Fact]
    public void ButtonWithAClickSound_PlaysItOnEveryClick_Overlapping()
    {
        using var ui = new UiHarness();
        var output = new Dashline.Engine.Audio.NullAudioOutput();
        Dashline.Engine.Audio.AudioSystem.Install(ui.World, output);
        var (button, _) = Button(ui, "B");
        button.ClickSound = Dashline.Engine.Tests.Audio.TestClips.Beep();

        // Two full clicks in four steps. The second must start a new voice beside the first
        // instead of replacing it, hence a count of 2.
        ui.Step(pointer: Centre, down: true);
        ui.Step(down: false);
        ui.Step(down: true);
        ui.Step(down: false);

        Assert.Equal(2, output.VoiceCount);
    }

    [Fact]
    public void NonInteractableButton_BlocksButNeverClicks()
    {
        using var ui = new UiHarness();
        var (behind, behindClicks) = Button(ui, "Behind");
        var (front, frontClicks) = Button(ui, "Front");
        // The front button still takes the pointer, so the click reaches neither its own handler
        // nor the button behind.
        front.Interactable = false;

        ui.Click(Centre);

        Assert.Empty(frontClicks);
        Assert.Empty(behindClicks);
        Assert.NotNull(behind);
    }
}
