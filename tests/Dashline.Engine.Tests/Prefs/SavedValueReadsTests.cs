/*
 * Checks the logged reads, ReadString and ReadInt, on an in-memory store: a value of the other
 * kind gives the default and one warning, while a matching or missing value gives no log line.
 */
using Dashline.Engine.Logging;
using Dashline.Engine.Prefs;

namespace Dashline.Engine.Tests.Prefs;

public class SavedValueReadsTests
{
    [Fact]
    public void ValueOfTheOtherKind_IsLoggedAndReadsAsTheDefault_AndStaysStored()
    {
        var prefs = new MemoryPreferenceStore();
        var log = new MemoryLog();
        prefs.SetInt("playerName", 5);
        prefs.SetString("selectedDance", "robot");

        Assert.Equal("New Player", prefs.ReadString("playerName", "New Player", log));
        Assert.Equal(2, prefs.ReadInt("selectedDance", 2, log));

        Assert.Equal(2, log.Lines.Count);
        Assert.True(log.Contains("WARN Preference 'playerName' holds an integer, not a string. Using \"New Player\" instead."));
        Assert.True(log.Contains("WARN Preference 'selectedDance' holds a string, not an integer. Using 2 instead."));
        // The mismatched read must not write its default back; the integer 5 is still there for a
        // caller that asks for the right kind.
        Assert.Equal(5, prefs.GetInt("playerName"));
    }

    [Fact]
    public void ValueOfTheAskedKind_OrNone_ReadsWithoutALogLine()
    {
        var prefs = new MemoryPreferenceStore();
        var log = new MemoryLog();
        prefs.SetString("playerName", "Ann");

        Assert.Equal("Ann", prefs.ReadString("playerName", "New Player", log));
        Assert.Equal(7, prefs.ReadInt("selectedCharacter", 7, log));
        Assert.Empty(log.Lines);
    }
}
