using System.Globalization;

/// <summary>
/// Decimal texts of whole numbers, made once per number and then handed out again, so a counter that shows the same
/// figures over and over allocates nothing after the first time. Main loop only.
/// </summary>
public static class NumberText
{
    // Enough for every balance, level and stake a run shows; past it numbers are still right, just not kept.
    private const int MaxKept = 8192;

    private static readonly Dictionary<int, string> s_kept = new();

    /// <summary>The invariant decimal text of <paramref name="value"/>.</summary>
    public static string Of(int value)
    {
        if (s_kept.TryGetValue(value, out var text))
        {
            return text;
        }

        text = value.ToString(CultureInfo.InvariantCulture);
        if (s_kept.Count < MaxKept)
        {
            s_kept[value] = text;
        }

        return text;
    }
}
