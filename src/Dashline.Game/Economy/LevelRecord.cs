namespace Dashline.Game.Economy;

/// <summary>The player's records on one race level.</summary>
/// <param name="Level">The race scene's name.</param>
/// <param name="Races">Races finished there.</param>
/// <param name="Wins">Races won there.</param>
/// <param name="BestPlace">The best place (1 is best); 0 before any.</param>
/// <param name="BestTime">The fastest time to the finish line in milliseconds; 0 before any.</param>
public readonly record struct LevelRecord(string Level, int Races, int Wins, int BestPlace, int BestTime);
