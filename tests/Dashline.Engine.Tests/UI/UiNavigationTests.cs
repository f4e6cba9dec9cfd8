/*
 * Plays keyboard, gamepad and pointer input through UiHarness and checks which control UiSystem
 * has selected and what that control does. The first navigation key only shows a selection, and
 * later ones move it or act on it. Grid supplies four buttons to move between, while other tests
 * build sliders, toggles, hold areas or a second canvas. Gamepad tests call BeginFrame, set the
 * input and run the frame themselves, because Step takes no gamepad input.
 */
using System.Numerics;
using Dashline.Engine.Input;
using Dashline.Engine.UI;

namespace Dashline.Engine.Tests.UI;

/// <summary>The keyboard and gamepad's selection: arrows, Tab, Enter, the D-pad, the stick and A.</summary>
public class UiNavigationTests
{
    // A 2 × 2 grid of buttons: TL TR over BL BR, the top row first in draw order.
    private static Dictionary<string, UiButton> Grid(UiHarness ui, List<string> clicks)
    {
        var buttons = new Dictionary<string, UiButton>();
        // Anchor y counts up, so 0.7 is the top row. The loop order is also the draw order, which
        // Tab follows.
        foreach (var (name, x, y) in new[] { ("TL", 0.3f, 0.7f), ("TR", 0.7f, 0.7f), ("BL", 0.3f, 0.3f), ("BR", 0.7f, 0.3f) })
        {
            var b = ui.Add<UiButton>(name, new Vector2(x, y), new Vector2(300, 120));
            b.Clicked += () => clicks.Add(name);
            buttons[name] = b;
        }

        // One frame lays the buttons out, so that directional moves have real positions to
        // compare.
        ui.Step();
        return buttons;
    }

    /// <summary>
    /// The longest arrow row goes TL, TR, BR, BL, TL. In the Down, Left, Up row nothing lies left
    /// of or above TL, so the selection stays instead of wrapping. Tab does wrap: the fifth press
    /// returns to TL.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Down }, "TL")]
    [InlineData(new[] { Key.Down, Key.Right }, "TR")]
    [InlineData(new[] { Key.Down, Key.Down }, "BL")]
    [InlineData(new[] { Key.Down, Key.Down, Key.Right }, "BR")]
    [InlineData(new[] { Key.Down, Key.Right, Key.Down, Key.Left, Key.Up }, "TL")]
    [InlineData(new[] { Key.Down, Key.Left, Key.Up }, "TL")]
    [InlineData(new[] { Key.Tab, Key.Tab, Key.Tab }, "BL")]
    [InlineData(new[] { Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Tab }, "TL")]
    public void Keys_MoveTheSelection_TheFirstKeyOnlyShowsWhereItStarts(Key[] keys, string selected)
    {
        using var ui = new UiHarness();
        var buttons = Grid(ui, new List<string>());
        Assert.Null(ui.Ui.Selected);

        foreach (var key in keys)
        {
            ui.Tap(key);
        }

        Assert.Same(buttons[selected], ui.Ui.Selected);
        Assert.True(ui.Ui.NavigationActive);
        Assert.True(buttons[selected].IsNavigationSelected);
    }

    [Fact]
    public void ShiftTab_GoesBackAndWrapsRound()
    {
        using var ui = new UiHarness();
        var buttons = Grid(ui, new List<string>());
        ui.Tap(Key.Tab);

        // Shift goes down in its own step and stays down through both frames of the Tab tap. Going
        // back from TL, the first button, wraps to BR, the last.
        ui.Step(press: Key.LeftShift);
        ui.Tap(Key.Tab);
        ui.Step(release: Key.LeftShift);

        Assert.Same(buttons["BR"], ui.Ui.Selected);
    }

    [Fact]
    public void Enter_PressesTheSelectedButton_AndSaysSo_OnlyInThatFrame()
    {
        using var ui = new UiHarness();
        var clicks = new List<string>();
        Grid(ui, clicks);

        // With nothing selected yet, Enter only reveals the selection on TL and must not click it.
        ui.Tap(Key.Enter);
        Assert.Empty(clicks);
        ui.Tap(Key.Right);
        // Stepping press and release separately, instead of using Tap, lets the test read
        // SubmitHandled in the frame of the press and see it cleared in the next.
        ui.Step(press: Key.Enter);
        Assert.True(ui.Ui.SubmitHandled);
        ui.Step(release: Key.Enter);
        Assert.False(ui.Ui.SubmitHandled);

        Assert.Equal(["TR"], clicks);
    }

    [Fact]
    public void Gamepad_DPadStickAndA_DriveTheSameSelection()
    {
        using var ui = new UiHarness();
        var clicks = new List<string>();
        var buttons = Grid(ui, clicks);

        ui.Input.BeginFrame();
        ui.Input.SetButton(GamepadButton.DPadDown, true);
        ui.World.Frame(UiHarness.Dt);
        // The button is let go in a frame of its own, so the D-pad is no longer held when the
        // stick takes over.
        ui.Input.BeginFrame();
        ui.Input.SetButton(GamepadButton.DPadDown, false);
        ui.World.Frame(UiHarness.Dt);
        Assert.Same(buttons["TL"], ui.Ui.Selected);

        ui.Input.BeginFrame();
        // The stick leans slightly upwards as well, but the larger axis decides and the move goes
        // right, from TL to TR.
        ui.Input.LeftStick = new Vector2(0.9f, 0.1f);
        ui.World.Frame(UiHarness.Dt);
        ui.Input.BeginFrame();
        ui.Input.LeftStick = Vector2.Zero;
        ui.World.Frame(UiHarness.Dt);
        Assert.Same(buttons["TR"], ui.Ui.Selected);

        ui.Input.BeginFrame();
        ui.Input.SetButton(GamepadButton.A, true);
        ui.World.Frame(UiHarness.Dt);
        Assert.Equal(["TR"], clicks);
    }

    [Fact]
    public void TheTopmostCanvasWithControls_KeepsTheKeys_AndACanvasMarkedOffIsPassedBy()
    {
        using var ui = new UiHarness();
        var clicks = new List<string>();
        Grid(ui, clicks);
        var dialog = ui.World.CreateObject("Dialog").AddComponent<Canvas>();
        // The higher sort order puts the dialog above the harness's canvas with its grid.
        dialog.SortOrder = 5;
        var yes = ui.Add<UiButton>("Yes", new Vector2(0.4f, 0.5f), new Vector2(200, 100), dialog.Transform);
        var no = ui.Add<UiButton>("No", new Vector2(0.6f, 0.5f), new Vector2(200, 100), dialog.Transform);
        // "Yes" was added first, so naming "No" here shows that FirstSelected goes before draw
        // order.
        dialog.FirstSelected = no;
        ui.Step();

        ui.Tap(Key.Down);
        Assert.Same(no, ui.Ui.Selected);
        ui.Tap(Key.Left);
        Assert.Same(yes, ui.Ui.Selected);
        // No dialog button lies below "Yes", and the grid's lower row must not be reached from the
        // dialog, so the selection stays.
        ui.Tap(Key.Down);
        Assert.Same(yes, ui.Ui.Selected);

        // The dialog is still shown, but the keys now pass to the grid beneath. The test accepts
        // any selection outside the dialog.
        dialog.Navigable = false;
        ui.Tap(Key.Tab);
        Assert.NotNull(ui.Ui.Selected);
        Assert.NotSame(yes, ui.Ui.Selected);
        Assert.NotSame(no, ui.Ui.Selected);
    }

    [Fact]
    public void HoldArea_IsNeverSelected_AndAHiddenControlLosesTheSelection()
    {
        using var ui = new UiHarness();
        // The area covers the whole reference window and is the only control, so a selection after
        // Down could only be the area itself.
        var area = ui.Add<UiPointerArea>("Hold", new Vector2(0.5f, 0.5f), new Vector2(1920, 1080));
        ui.Step();
        ui.Tap(Key.Down);
        Assert.Null(ui.Ui.Selected);

        var button = ui.Add<UiButton>("Button", new Vector2(0.5f, 0.5f), new Vector2(200, 100));
        ui.Tap(Key.Down);
        Assert.Same(button, ui.Ui.Selected);
        // Deactivating the object doesn't have to clear the selection at once. The test looks
        // after the next frame.
        button.Object.SetActive(false);
        ui.Step();
        Assert.Null(ui.Ui.Selected);
        _ = area;
    }

    [Fact]
    public void MovingThePointer_HidesTheSelection_AndHoverMovesIt()
    {
        using var ui = new UiHarness();
        var buttons = Grid(ui, new List<string>());
        ui.Tap(Key.Down);
        Assert.True(ui.Ui.NavigationActive);

        var br = buttons["BR"].GetComponent<UiRect>()!.ScreenRect.Center;
        // Hovering moves the selection to BR, yet the button doesn't show as selected because the
        // pointer has ended navigation. A later key would carry on from there.
        ui.Step(pointer: br);

        Assert.False(ui.Ui.NavigationActive);
        Assert.Same(buttons["BR"], ui.Ui.Selected);
        Assert.False(buttons["BR"].IsNavigationSelected);
    }

    [Fact]
    public void Toggle_FlipsOnEnter_AndASliderStepsWithLeftAndRight()
    {
        using var ui = new UiHarness();
        var toggle = ui.Add<UiToggle>("Toggle", new Vector2(0.5f, 0.7f), new Vector2(140, 70));
        var slider = ui.Add<UiSlider>("Slider", new Vector2(0.5f, 0.3f), new Vector2(500, 60));
        slider.WholeNumbers = true;
        slider.MaxValue = 100;
        slider.Step = 5;
        // Setting the start value without notifying keeps it out of the recorded changes, so the
        // list holds key steps only.
        slider.SetValueWithoutNotify(50);
        var changes = new List<float>();
        slider.Changed += changes.Add;
        ui.Step();

        // The first Down selects the toggle, the upper control, and Enter then flips it. The
        // second Down reaches the slider, where left and right change the value by 5 instead of
        // moving the selection: 50, 45, 40, 45.
        ui.Tap(Key.Down);
        ui.Tap(Key.Enter);
        Assert.True(toggle.IsOn);

        ui.Tap(Key.Down);
        ui.Tap(Key.Left);
        ui.Tap(Key.Left);
        ui.Tap(Key.Right);
        Assert.Same(slider, ui.Ui.Selected);
        Assert.Equal([45f, 40f, 45f], changes);
    }

    [Theory]
    [InlineData(0f, 100f, 0f)]
    [InlineData(0.25f, 100f, 25f)]
    [InlineData(1.5f, 100f, 100f)]
    [InlineData(-1f, 100f, 0f)]
    public void Slider_FollowsThePointerAlongItsTrack_WithinItsRange(float along, float max, float expected)
    {
        using var ui = new UiHarness();
        var slider = ui.Add<UiSlider>("Slider", new Vector2(0.5f, 0.5f), new Vector2(600, 60));
        slider.WholeNumbers = true;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(50f);
        ui.Step();
        var r = slider.GetComponent<UiRect>()!.ScreenRect;
        // The knob's centre travels from half the height inside one end to the same distance from
        // the other. At 600 × 60 that is 540 pixels, so 0.25 along is 30 + 135 = 165 pixels from
        // the left edge.
        float knob = r.Height * 0.5f;

        ui.Step(pointer: new Vector2(r.X + knob + (0.5f * (r.Width - (2f * knob))), r.Center.Y), down: true);
        // The pointer is still down from the step before, so this is a drag. At 1.5 and -1 it is
        // outside the slider, which must keep following and stop at its ends.
        ui.Step(pointer: new Vector2(r.X + knob + (along * (r.Width - (2f * knob))), r.Center.Y));
        ui.Step(down: false);

        Assert.Equal(expected, slider.Value);
    }

    // Held Down: one step at once, then one after 0.4 s and every 0.09 s: 1 + 1 + 6 steps in 1 s, whatever the frame rate.
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void HeldArrow_RepeatsAfterADelay_AtTheSameRateAtAnyFrameRate(int fps)
    {
        using var ui = new UiHarness();
        var slider = ui.Add<UiSlider>("Slider", new Vector2(0.5f, 0.5f), new Vector2(600, 60));
        slider.WholeNumbers = true;
        slider.MaxValue = 100;
        slider.Step = 1;
        // One frame without input lays the slider out before the key goes down.
        ui.World.Frame(1f / fps);
        ui.Input.BeginFrame();
        ui.Input.SetKey(Key.Right, true);
        ui.World.Frame(1f / fps);
        Assert.Same(slider, ui.Ui.Selected);

        // Exactly one second of holding. Repeats fall due at 0.4, 0.49, 0.58, 0.67, 0.76, 0.85 and
        // 0.94 s, seven in all, and the next at 1.03 s is too late.
        for (int i = 0; i < fps; i++)
        {
            ui.Input.BeginFrame();
            ui.World.Frame(1f / fps);
        }

        // The press only selected the slider; every repeat after it moved it one step.
        Assert.Equal(7f, slider.Value);
    }

    [Fact]
    public void HoldArea_IsHeldByGamepadAOrTheTrigger_AndKeepsItsHoldWhileGameTimeStands()
    {
        using var ui = new UiHarness();
        var area = ui.Add<UiPointerArea>("Hold", new Vector2(0.5f, 0.5f), new Vector2(1920, 1080));
        area.HoldWithSpace = true;
        var holds = new List<bool>();
        area.PressChanged += holds.Add;
        ui.Step();

        ui.Input.BeginFrame();
        // The trigger is analogue, and 0.8 is far enough for it to count as pressed.
        ui.Input.RightTrigger = 0.8f;
        ui.World.Frame(UiHarness.Dt);
        Assert.True(area.IsHeld);

        // The trigger is let go while game time stands still. The area must go on reporting its
        // hold rather than raise a release during the pause.
        ui.World.Time.TimeScale = 0f;
        ui.Input.BeginFrame();
        ui.Input.RightTrigger = 0f;
        ui.World.Frame(UiHarness.Dt);
        Assert.True(area.IsHeld);

        // Once time runs again, the next frame delivers the overdue release. Pressing A afterwards
        // starts a new hold, giving true, false, true.
        ui.World.Time.TimeScale = 1f;
        ui.Input.BeginFrame();
        ui.World.Frame(UiHarness.Dt);
        ui.Input.BeginFrame();
        ui.Input.SetButton(GamepadButton.A, true);
        ui.World.Frame(UiHarness.Dt);

        Assert.Equal([true, false, true], holds);
    }
}
