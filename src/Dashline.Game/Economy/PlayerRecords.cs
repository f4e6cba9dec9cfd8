using Dashline.Engine.Json;
using Dashline.Engine.Logging;
using Dashline.Engine.Prefs;

namespace Dashline.Game.Economy;

/// <summary>
/// The player's own records, kept in the preference store: per race level the races finished, the wins, the best
/// place and the best time ("records.LEVEL.races", ".wins", ".bestPlace", ".bestTime"), and the last
/// <see cref="RecentCount"/> results, newest first ("records.recent", a JSON array). A recent list that cannot be read
/// is logged and kept aside under "records.recent.damaged" before a new list replaces it; nothing recorded is lost.
/// </summary>
public static class PlayerRecords
{
    /// <summary>How many recent results are kept.</summary>
    public const int RecentCount = 20;

    /// <summary>The records of race level <paramref name="level"/> (zeros before its first race).</summary>
    public static LevelRecord Read(IPreferenceStore prefs, ILog log, string level)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        return new LevelRecord(
            level,
            prefs.ReadInt(PreferenceKeys.LevelRecord(level, "races"), 0, log),
            prefs.ReadInt(PreferenceKeys.LevelRecord(level, "wins"), 0, log),
            prefs.ReadInt(PreferenceKeys.LevelRecord(level, "bestPlace"), 0, log),
            prefs.ReadInt(PreferenceKeys.LevelRecord(level, "bestTime"), 0, log));
    }

    /// <summary>The recent results, newest first (empty before the first race or when the stored list is unreadable).</summary>
    public static List<RaceResult> ReadRecent(IPreferenceStore prefs, ILog log) => ReadRecent(prefs, log, out _);

    /// <summary>Adds <paramref name="result"/> to its level's records and to the recent results, and flushes.</summary>
    public static void Record(IPreferenceStore prefs, ILog log, RaceResult result)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(result);
        var old = Read(prefs, log, result.level);
        prefs.SetInt(PreferenceKeys.LevelRecord(result.level, "races"), old.Races + 1);
        if (result.won)
        {
            prefs.SetInt(PreferenceKeys.LevelRecord(result.level, "wins"), old.Wins + 1);
        }

        if (result.place > 0 && (old.BestPlace <= 0 || result.place < old.BestPlace))
        {
            prefs.SetInt(PreferenceKeys.LevelRecord(result.level, "bestPlace"), result.place);
        }

        if (result.time > 0 && (old.BestTime <= 0 || result.time < old.BestTime))
        {
            prefs.SetInt(PreferenceKeys.LevelRecord(result.level, "bestTime"), result.time);
        }

        var recent = ReadRecent(prefs, log, out string? damaged);
        if (damaged is not null && !prefs.HasKey(PreferenceKeys.DamagedRecentResults))
        {
            prefs.SetString(PreferenceKeys.DamagedRecentResults, damaged);
        }

        recent.Insert(0, result);
        if (recent.Count > RecentCount)
        {
            recent.RemoveRange(RecentCount, recent.Count - RecentCount);
        }

        prefs.SetString(PreferenceKeys.RecentResults, JsonDocuments.Serialize(recent, RecordsJsonContext.Default.ListRaceResult));
        prefs.Flush();
    }

    /// <summary>A time in milliseconds as the screens show it: "0:41.23"; "–" for none.</summary>
    public static string FormatTime(int milliseconds)
    {
        if (milliseconds <= 0)
        {
            return "\u2013";
        }

        int minutes = milliseconds / 60000;
        int seconds = milliseconds / 1000 % 60;
        int hundredths = milliseconds / 10 % 100;
        return $"{minutes}:{seconds:00}.{hundredths:00}";
    }

    private static List<RaceResult> ReadRecent(IPreferenceStore prefs, ILog log, out string? damaged)
    {
        damaged = null;
        string text = prefs.ReadString(PreferenceKeys.RecentResults, string.Empty, log);
        if (text.Length == 0)
        {
            return new List<RaceResult>();
        }

        try
        {
            var list = JsonDocuments.Deserialize(text, RecordsJsonContext.Default.ListRaceResult, PreferenceKeys.RecentResults);
            list.RemoveAll(static r => r is null || string.IsNullOrEmpty(r.level));
            return list;
        }
        catch (JsonDataException e)
        {
            log.Warn($"The recent race results cannot be read ({e.Message}); they start again, the old text is kept aside.");
            damaged = text;
            return new List<RaceResult>();
        }
    }
}
