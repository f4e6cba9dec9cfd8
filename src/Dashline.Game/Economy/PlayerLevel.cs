using Dashline.Engine.Logging;
using Dashline.Engine.Prefs;

namespace Dashline.Game.Economy;

/// <summary>
/// The one read of the player's level ("playerLevel") for everything that shows it or multiplies by it: a level never
/// stored is level 1, the level a new player starts on (the bar shows 1, the next level is 2, one win levels up).
/// </summary>
public static class PlayerLevel
{
    /// <summary>The level of a player who has never levelled up.</summary>
    public const int Default = 1;

    /// <summary>The stored level, or <see cref="Default"/> when none is stored.</summary>
    public static int Read(IPreferenceStore prefs, ILog log)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        return prefs.ReadInt(PreferenceKeys.PlayerLevel, Default, log);
    }
}
