namespace Multiplayer.Networking;

/// <summary>Small text helpers of the multiplayer code.</summary>
public static class MethodExtensions
{
    /// <summary>
    /// The text with every double-quote character removed, wherever it stands: the JSON text of an id becomes the
    /// id ("\"abc\"" → "abc"; a number's text stays as it is).
    /// </summary>
    public static string RemoveQuotes(this string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Replace("\"", string.Empty, StringComparison.Ordinal);
    }
}
