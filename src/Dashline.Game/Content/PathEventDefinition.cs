namespace Dashline.Game.Content;

/// <summary>
/// One camera event volume on the event path: the angle it switches to, its distance, and the placement baked by
/// the <c>bake-events</c> command (absent until baked).
/// </summary>
public sealed class PathEventDefinition
{
    /// <summary>Distance along the event path; beyond its length it wraps to the start.</summary>
    public required float Distance { get; set; }

    /// <summary>"Back", "Side", "Top" or "Win".</summary>
    public required string CameraAngle { get; set; }

    /// <summary>The baked world placement of the volume, or null before baking.</summary>
    public TriggerPlacement? EventTrigger { get; set; }
}
