/*
 * Checks text editing in a UiTextInput through typed text, key taps, clicks and direct calls.
 * Setup builds the harness and a centred field, and collects what EndEdit reports. A field must
 * have focus, by a click or Focus, before typed text reaches it, whereas Paste and setting Text
 * work without it.
 */
using System.Numerics;
using Dashline.Engine.Input;
using Dashline.Engine.UI;

namespace Dashline.Engine.Tests.UI;

public class UiTextInputTests
{
    private static readonly Vector2 FieldCentre = new(960, 540);

    /// <summary>
    /// The caller takes over the harness and must dispose it, which each test does with its using
    /// line. The opening step puts the pointer over the field.
    /// </summary>
    private static (UiHarness Ui, UiTextInput Field, List<string> Ended) Setup()
    {
        var ui = new UiHarness();
        var field = ui.Add<UiTextInput>("Name", new Vector2(0.5f, 0.5f), new Vector2(600, 100));
        var ended = new List<string>();
        field.EndEdit += ended.Add;
        ui.Step(pointer: FieldCentre);
        return (ui, field, ended);
    }

    [Fact]
    public void ClickFocuses_TypingInsertsAtTheCaret_AndKeysEdit()
    {
        var (ui, field, ended) = Setup();
        using var _ = ui;

        ui.Click(FieldCentre);
        Assert.True(field.IsFocused);
        ui.Step(typed: "Ali");
        // The caret stands at 3 after "Ali"; two steps left put it at 1, so "x" lands after the
        // "A" and the caret ends at 2.
        ui.Tap(Key.Left);
        ui.Tap(Key.Left);
        ui.Step(typed: "x");
        Assert.Equal("Axli", field.Text);
        Assert.Equal(2, field.CaretIndex);

        ui.Tap(Key.Backspace);
        Assert.Equal("Ali", field.Text);
        ui.Tap(Key.Home);
        ui.Tap(Key.Delete);
        Assert.Equal("li", field.Text);
        ui.Tap(Key.End);
        // The tab and the line break are dropped, while the letter outside ASCII is kept.
        ui.Step(typed: "ş\t\n");
        Assert.Equal("liş", field.Text);

        ui.Tap(Key.Enter);
        Assert.Equal(["liş"], ended);
        Assert.False(field.IsFocused);

        ui.Step(typed: "zzz");
        Assert.Equal("liş", field.Text);
    }

    [Fact]
    public void ClickingElsewhere_EndsTheEditOnce()
    {
        var (ui, field, ended) = Setup();
        using var _ = ui;
        ui.Click(FieldCentre);
        ui.Step(typed: "Zeynep");

        ui.Click(new Vector2(5, 5));
        // With the edit already over, the second click must not report it again.
        ui.Click(new Vector2(5, 5));

        Assert.Equal(["Zeynep"], ended);
    }

    [Fact]
    public void DisablingTheFocusedField_EndsItsEdit()
    {
        var (ui, field, ended) = Setup();
        using var _ = ui;
        field.Focus();
        ui.Step(typed: "a");

        // No frame runs after this, so the edit has to end within the SetActive call.
        field.Object.SetActive(false);

        Assert.Equal(["a"], ended);
        Assert.Null(ui.Ui.Focused);
    }

    [Fact]
    public void MaxLengthAndFilter_LimitTyping_AndValueChangedFollowsEdits()
    {
        var (ui, field, _) = Setup();
        using var _ = ui;
        field.MaxLength = 4;
        field.CharacterFilter = char.IsLetterOrDigit;
        var changes = new List<string>();
        field.ValueChanged += changes.Add;
        field.Focus();

        // The filter drops "-" and the space before length is counted, so "abcd" fits and "e" does
        // not. The whole step raises ValueChanged once.
        ui.Step(typed: "ab-c de");

        Assert.Equal("abcd", field.Text);
        Assert.Equal(["abcd"], changes);
        field.Text = "toolongtext";
        Assert.Equal("tool", field.Text);
    }

    [Fact]
    public void HeldBackspace_RepeatsAfterADelay()
    {
        var (ui, field, _) = Setup();
        using var _ = ui;
        field.Focus();
        ui.Step(typed: "abcdefghij");

        // The press itself deletes one of the ten letters at once, before any repeat.
        ui.Step(press: Key.Backspace);
        Assert.Equal(9, field.Text.Length);

        // 0.45 s before repeating, then one every 0.04 s.
        ui.Steps(25);
        Assert.Equal(9, field.Text.Length);
        // These frames pass the delay; the range allows for where the repeats fall between frames.
        ui.Steps(8);
        Assert.InRange(field.Text.Length, 5, 8);
        ui.Step(release: Key.Backspace);
        int left = field.Text.Length;
        ui.Steps(10);
        Assert.Equal(left, field.Text.Length);
    }

    [Fact]
    public void Paste_InsertsAtTheCaret_WithoutControlCharacters_AndStopsAtMaxLength()
    {
        var (ui, field, _) = Setup();
        using var _ = ui;
        field.MaxLength = 24;
        field.Text = "Ann";
        field.CaretIndex = 1;
        var changes = new List<string>();
        field.ValueChanged += changes.Add;

        // "Ann" leaves 21 of 24 places: "abc" takes 3 and "x" fills 18. The caret moves from 1 to
        // 22, and the "nn" after it is kept.
        field.Paste("a\nb\tc" + new string('x', 10_000_000));

        Assert.Equal("Aabc" + new string('x', 18) + "nn", field.Text);
        Assert.Equal(22, field.CaretIndex);
        Assert.Equal([field.Text], changes);
        // The field is full, so nothing is inserted and no change is reported.
        field.Paste("more");
        Assert.Single(changes);
    }

    [Fact]
    public void MaxLength_NeverKeepsHalfOfACharacterMadeOfTwoHalves()
    {
        var (ui, field, _) = Setup();
        using var _ = ui;
        field.MaxLength = 4;
        field.Focus();

        // The emoji takes two chars in a C# string and only one place is left, so it is dropped
        // whole.
        ui.Step(typed: "abc😀");
        Assert.Equal("abc", field.Text);
        ui.Step(typed: "d😀");
        Assert.Equal("abcd", field.Text);

        field.Text = "xyz😀";
        Assert.Equal("xyz", field.Text);
        field.Text = string.Empty;
        // "12" and one emoji make exactly 4; the second emoji has no room.
        field.Paste("12😀😀");
        Assert.Equal("12😀", field.Text);
    }
}
