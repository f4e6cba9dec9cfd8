namespace Dashline.Game.Levels;

/// <summary>The course sections that interrupt the platforms.</summary>
public enum CourseFeatureKind
{
    /// <summary>A hole crossed with a jump.</summary>
    Gap,

    /// <summary>A wall climbed with a ladder.</summary>
    Climb,
}
