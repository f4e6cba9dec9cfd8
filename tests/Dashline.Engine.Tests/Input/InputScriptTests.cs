/*
 * Pins down the text form of input scripts: one action per line, made of a time, an action word
 * and, for some actions, an argument. One test parses a script line by line into actions, the
 * other checks that a bad line is refused with its number and the reason.
 */
using Dashline.Engine.Input;

namespace Dashline.Engine.Tests.Input;

public class InputScriptTests
{
    [Fact]
    public void Parse_ReadsTimesActionsAndArguments_IgnoringCommentsAndBlankLines()
    {
        var script = InputScript.Parse("""
            # a visit
            0.5 click Play Button   # the entry's button

            +1.25 hold
            +3 release
            40 key esc
            +0 keydown Space
            +0.1 keyup space
            +2 quit
            """);

        Assert.Collection(
            script.Actions,
            a => Assert.Equal((2, 0.5, false, InputScriptActionKind.Click, "Play Button"), (a.Line, a.Seconds, a.Relative, a.Kind, a.Button)),
            a => Assert.Equal((4, 1.25, true, InputScriptActionKind.Hold), (a.Line, a.Seconds, a.Relative, a.Kind)),
            a => Assert.Equal(InputScriptActionKind.Release, a.Kind),
            a => Assert.Equal((InputScriptActionKind.Key, Key.Escape, false), (a.Kind, a.Key, a.Relative)),
            a => Assert.Equal((InputScriptActionKind.KeyDown, Key.Space), (a.Kind, a.Key)),
            a => Assert.Equal((InputScriptActionKind.KeyUp, Key.Space), (a.Kind, a.Key)),
            a => Assert.Equal(InputScriptActionKind.Quit, a.Kind));
    }

    /// <summary>
    /// The key "3" is a case of its own because .NET enum parsing accepts bare numbers as values.
    /// </summary>
    [Theory]
    [InlineData("soon hold", "line 1: 'soon' is not a time")]
    [InlineData("-1 hold", "line 1: '-1' is not a time")]
    [InlineData("1", "line 1: an action is missing")]
    [InlineData("# fine\n2 jump", "line 2: unknown action 'jump'")]
    [InlineData("1 click", "line 1: 'click' needs the name of a button")]
    [InlineData("1 key Shift", "line 1: 'Shift' is not a key")]
    [InlineData("1 key 3", "line 1: '3' is not a key")]
    [InlineData("1 hold tight", "line 1: 'hold' takes nothing after it")]
    public void Parse_RefusesABadLine_NamingIt(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text));
        Assert.StartsWith(message, e.Message);
    }
}
