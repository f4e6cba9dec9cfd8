/*
 * Checks the two ways TextCut makes text fit for display: Shorten cuts to a number of characters
 * as a reader counts them, and Quote wraps an outside value in quotes, escapes it and cuts it at
 * 200. Theory tables hold the ordinary cases. Separate tests cover huge inputs, reference identity
 * and a lone surrogate.
 */
using Dashline.Engine.Text;

namespace Dashline.Engine.Tests.Text;

public class TextCutTests
{
    /// <summary>
    /// The ellipsis counts towards the limit: 25 letters with a limit of 24 keep 23 and add "…".
    /// "Zeynep Yılmaz" at 8 keeps seven characters, the space included.
    /// </summary>
    public static TheoryData<string, int, string> Shortenings() => new()
    {
        { "Ann", 24, "Ann" },
        { "", 24, "" },
        { new string('x', 24), 24, new string('x', 24) },
        { new string('x', 25), 24, new string('x', 23) + "…" },
        { "Zeynep Yılmaz", 8, "Zeynep …" },

        // Characters as a reader counts them: a pair of UTF-16 halves or a letter with its accent is one.
        { "😀😀😀😀", 3, "😀😀…" },
        { "e\u0301e\u0301e\u0301e\u0301", 3, "e\u0301e\u0301…" },
        { "abcd", 1, "…" },
    };

    [Theory]
    [MemberData(nameof(Shortenings))]
    public void Shorten_CutsToAtMostTheGivenCharactersWithAnEllipsis(string text, int max, string expected)
    {
        Assert.Equal(expected, TextCut.Shorten(text, max));
    }

    [Fact]
    public void Shorten_OfAHugeText_IsShort_AndAShortTextIsReturnedAsItIs()
    {
        string huge = new('n', 10_000_000);
        Assert.Equal(24, TextCut.Shorten(huge, 24).Length);
        string name = "Ann";
        // Assert.Same compares references, so an equal copy of a short text would fail.
        Assert.Same(name, TextCut.Shorten(name, 24));
    }

    /// <summary>
    /// Quote's limit and reported length count UTF-16 units. In the last case 199 letters, a
    /// two-unit emoji and "b" make 202, and a cut at 200 would split the emoji, so 199 are kept.
    /// </summary>
    public static TheoryData<string?, string> Quotes() => new()
    {
        { "lvl04", "\"lvl04\"" },
        { null, "null" },
        { "two\nlines \"quoted\" \\ \t\u0001", "\"two\\nlines \\\"quoted\\\" \\\\ \\t\\u0001\"" },
        { new string('9', 201), "\"" + new string('9', 200) + "…\" (201 characters)" },
        { new string('9', 200), "\"" + new string('9', 200) + "\"" },

        // Never half of a UTF-16 pair.
        { new string('a', 199) + "😀b", "\"" + new string('a', 199) + "…\" (202 characters)" },
    };

    [Theory]
    [MemberData(nameof(Quotes))]
    public void Quote_ShowsAnOutsideValueInQuotes_CutAt200CharactersWithItsLength(string? value, string expected)
    {
        Assert.Equal(expected, TextCut.Quote(value));
    }

    [Fact]
    public void Quote_ShowsALoneHalfOfAPairAsItsCode()
    {
        // Not theory data: the test runner would mend the lone half before the test sees it.
        Assert.Equal("\"x\\uD800y\"", TextCut.Quote("x\uD800y"));
    }

    [Fact]
    public void Quote_OfTenMillionCharacters_StaysShort()
    {
        string quoted = TextCut.Quote(new string('\n', 10_000_000));

        // Escaping doubles each newline, so 200 of them become 400 characters. With the quotes,
        // ellipsis and length note that is about 427, under the 500 allowed.
        Assert.True(quoted.Length < 500, quoted.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.EndsWith("…\" (10,000,000 characters)", quoted, StringComparison.Ordinal);
    }
}
