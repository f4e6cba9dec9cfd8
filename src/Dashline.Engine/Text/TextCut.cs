using System.Globalization;
using System.Text;

namespace Dashline.Engine.Text;

/// <summary>
/// Keeps text from outside (a saved name, a value in a level file) to a size that can be shown: cut to a number of
/// characters with an ellipsis for display, or quoted and cut for a message. Neither ever splits a character made
/// of two UTF-16 halves. A text that needs no cut is returned as it is, without copying.
/// </summary>
public static class TextCut
{
    /// <summary>The mark of a cut: one character, "…".</summary>
    public const string Ellipsis = "\u2026";

    /// <summary>How many characters of a value <see cref="Quote"/> shows by default.</summary>
    public const int QuoteLength = 200;

    /// <summary>
    /// <paramref name="text"/> when it has at most <paramref name="maxCharacters"/> characters, else its first
    /// <paramref name="maxCharacters"/> − 1 characters followed by "…". Characters are counted as a reader sees them:
    /// a letter with its accents, or an emoji made of two UTF-16 halves, counts once. Only the start of a long text is
    /// read, so a name of ten million characters costs no more than a short one.
    /// </summary>
    public static string Shorten(string text, int maxCharacters)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxCharacters, 1);
        if (text.Length <= maxCharacters)
        {
            return text;
        }

        int kept = 0;
        int count = 0;
        var rest = text.AsSpan();
        while (rest.Length > 0)
        {
            if (count == maxCharacters)
            {
                // One more character than allowed: the last allowed place goes to the ellipsis.
                return string.Concat(text.AsSpan(0, kept), Ellipsis);
            }

            int n = StringInfo.GetNextTextElementLength(rest);
            if (count < maxCharacters - 1)
            {
                kept += n;
            }

            count++;
            rest = rest[n..];
        }

        return text;
    }

    /// <summary>
    /// <paramref name="value"/> in double quotes for a log line or a notice, with quotes, backslashes, control
    /// characters and lone UTF-16 halves escaped (<c>\"</c>, <c>\\</c>, <c>\n</c>, <c>\u0001</c>). A value longer
    /// than <paramref name="maxCharacters"/> UTF-16 characters shows only its start, then "…" and its length:
    /// <c>"999…" (10,000,000 characters)</c>. Null shows as <c>null</c>.
    /// </summary>
    public static string Quote(string? value, int maxCharacters = QuoteLength)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxCharacters, 1);
        if (value is null)
        {
            return "null";
        }

        int shown = SafeLength(value, maxCharacters);
        var sb = new StringBuilder(shown + 32);
        sb.Append('"');
        for (int i = 0; i < shown; i++)
        {
            char c = value[i];
            switch (c)
            {
                case '"':
                    sb.Append("\\\"");
                    break;
                case '\\':
                    sb.Append("\\\\");
                    break;
                case '\n':
                    sb.Append("\\n");
                    break;
                case '\r':
                    sb.Append("\\r");
                    break;
                case '\t':
                    sb.Append("\\t");
                    break;
                default:
                    bool pair = char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]);
                    if (pair)
                    {
                        sb.Append(c).Append(value[++i]);
                    }
                    else if (char.IsControl(c) || char.IsSurrogate(c))
                    {
                        sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        sb.Append(c);
                    }

                    break;
            }
        }

        sb.Append('"');
        if (shown < value.Length)
        {
            sb.Insert(sb.Length - 1, Ellipsis);
            sb.Append(" (").Append(value.Length.ToString("N0", CultureInfo.InvariantCulture)).Append(" characters)");
        }

        return sb.ToString();
    }

    /// <summary>
    /// The longest start of <paramref name="text"/> of at most <paramref name="maxLength"/> UTF-16 characters that
    /// does not end between the two halves of one character.
    /// </summary>
    public static int SafeLength(ReadOnlySpan<char> text, int maxLength)
    {
        if (text.Length <= maxLength)
        {
            return text.Length;
        }

        if (maxLength <= 0)
        {
            return 0;
        }

        return char.IsHighSurrogate(text[maxLength - 1]) && char.IsLowSurrogate(text[maxLength]) ? maxLength - 1 : maxLength;
    }
}
