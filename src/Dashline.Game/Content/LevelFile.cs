namespace Dashline.Game.Content;

/// <summary>
/// One level as stored in <c>assets/levels/*.json</c> (format described in <c>docs/levels.md</c>). Plain data: the
/// reader fills it and checks it, the scene builder turns it into objects. Distances are world units along the
/// course (the centre line that is also the level's "Event Path").
/// </summary>
public sealed class LevelFile
{
    /// <summary>The only format version this build reads.</summary>
    public const int CurrentFormat = 1;

    /// <summary>Format version; must be <see cref="CurrentFormat"/>.</summary>
    public required int Format { get; set; }

    /// <summary>The level's display name.</summary>
    public required string Name { get; set; }

    /// <summary>"Race" or "Bonus".</summary>
    public required string LevelType { get; set; }

    /// <summary>The physics layers of runners and obstacles.</summary>
    public required LevelLayers Layers { get; set; }

    /// <summary>The centre line of the track, built from sections.</summary>
    public required LevelCourse Course { get; set; }

    /// <summary>The race paths, one per lane.</summary>
    public required List<LaneDefinition> Lanes { get; set; }

    /// <summary>How the platforms look.</summary>
    public required TrackLook Track { get; set; }

    /// <summary>Named obstacle shapes that <see cref="Obstacles"/> refer to.</summary>
    public Dictionary<string, ObstacleKind> ObstacleKinds { get; set; } = new();

    /// <summary>The obstacles placed along the course.</summary>
    public List<ObstaclePlacement> Obstacles { get; set; } = new();

    /// <summary>The finish line.</summary>
    public required FinishDefinition Finish { get; set; }

    /// <summary>The camera event volumes laid on the event path, with their baked placements.</summary>
    public List<PathEventDefinition> PathEvents { get; set; } = new();

    /// <summary>The four virtual cameras.</summary>
    public required CameraRigDefinition Cameras { get; set; }

    /// <summary>The player's characters and the AI runners.</summary>
    public required RunnerDefinitions Runners { get; set; }

    /// <summary>Sky, light and fog; defaults when absent.</summary>
    public SceneLook? Look { get; set; }
}
