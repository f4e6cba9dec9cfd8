using System.Globalization;

/// <summary>
/// Decimal texts of whole numbers, made once per number and then handed out again, so a counter that shows the same
/// figures over and over allocates nothing after the first time. Kept per thread.
/// </summary>
public static class NumberText
{
    // Enough for every balance, level and stake a run shows; past it numbers are still right, just not kept.
    private const int MaxKept = 8192;

    [ThreadStatic]
    private static Dictionary<int, string>? t_kept;

    /// <summary>The invariant decimal text of <paramref name="value"/>.</summary>
    public static string Of(int value)
    {
        var kept = t_kept ??= new Dictionary<int, string>();
        if (kept.TryGetValue(value, out var text))
        {
            return text;
        }

        text = value.ToString(CultureInfo.InvariantCulture);
        if (kept.Count < MaxKept)
        {
            kept[value] = text;
        }

        return text;
    }
}
