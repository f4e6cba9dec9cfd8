namespace Dashline.Game.Economy;

/// <summary>One finished race of the player, as the records keep it.</summary>
public sealed class RaceResult
{
    /// <summary>The race scene's name ("lvl01").</summary>
    public string level = string.Empty;

    /// <summary>The player's 1-based place; 0 when not ranked.</summary>
    public int place;

    /// <summary>How many runners raced.</summary>
    public int runners;

    /// <summary>True when the player won.</summary>
    public bool won;

    /// <summary>The player's time from the start to the finish line in milliseconds; -1 when the player never crossed it.</summary>
    public int time = -1;
}
