namespace Dashline.Game.Levels;

/// <summary>A gap or a climb of the course, by its distances along the course.</summary>
/// <param name="Kind">Gap or climb.</param>
/// <param name="Start">Distance where it begins.</param>
/// <param name="End">Distance where it ends.</param>
/// <param name="Height">Climb: the wall's height; gap: 0.</param>
public readonly record struct CourseFeature(CourseFeatureKind Kind, float Start, float End, float Height);
