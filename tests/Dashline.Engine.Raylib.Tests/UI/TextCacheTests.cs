/*
 * Checks how TextCache turns a string into UTF-8 lines for raylib, from the limits on huge input
 * to the exact bytes of a short one. Set fills the cache; Bytes, LineStart, LineCount and
 * ByteOffset then describe that text, so Set has to come first.
 */
using System.Text;
using Dashline.Engine.Raylib.UI;

namespace Dashline.Engine.Raylib.Tests.UI;

public class TextCacheTests
{
    public static TheoryData<string, string> HugeTexts() => new()
    {
        { "one long line", new string('W', 10_000_000) },
        { "many lines", string.Concat(Enumerable.Repeat("row\n", 100_000)) },
    };

    [Theory]
    [MemberData(nameof(HugeTexts))]
    public void HugeText_IsCutBeforeRaylibLaysItOut_WithAnEllipsis(string kind, string text)
    {
        var cache = new TextCache();

        Assert.True(cache.Set(text, 1, 24, false));

        // UTF-8 takes at most four bytes per character, and the ellipsis (three bytes) and a
        // terminator (one) fit in the eight to spare.
        Assert.True(cache.Bytes.Length <= 4 * TextCache.MaxCharacters + 8, kind);
        Assert.InRange(cache.LineCount, 1, TextCache.MaxLines);
        int last = cache.LineStart[cache.LineCount - 1];
        // A line runs from its start to the next zero byte, so searching from the last start finds
        // the end of the text in use.
        int end = Array.IndexOf(cache.Bytes, (byte)0, last);
        Assert.EndsWith("…", Encoding.UTF8.GetString(cache.Bytes, last, end - last), StringComparison.Ordinal);

        // A caret far beyond the cut measures up to the cut, never past the encoded text.
        Assert.InRange(cache.ByteOffset(text.Length), 0, end);
    }

    [Fact]
    public void ShortText_IsKeptWhole()
    {
        var cache = new TextCache();
        cache.Set("Ann\nLee", 1, 24, false);

        Assert.Equal(2, cache.LineCount);
        // The newline is replaced by a zero byte, which makes each line a terminated string inside
        // one buffer.
        Assert.Equal("Ann\0Lee\0", Encoding.UTF8.GetString(cache.Bytes, 0, 8));
        // Character 4 is the L of Lee: three letters and one terminator come before it, so its
        // byte offset is 4 too.
        Assert.Equal(4, cache.ByteOffset(4));
    }
}
