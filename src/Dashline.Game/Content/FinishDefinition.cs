namespace Dashline.Game.Content;

/// <summary>The finish line: a volume tagged "Finish" across every lane under a checkered arch.</summary>
public sealed class FinishDefinition
{
    /// <summary>Distance along the course.</summary>
    public required float At { get; set; }

    /// <summary>Depth of the finish volume along the course.</summary>
    public float Depth { get; set; } = 1f;
}
