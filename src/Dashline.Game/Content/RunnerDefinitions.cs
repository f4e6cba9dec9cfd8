namespace Dashline.Game.Content;

/// <summary>The runners a level can create: the six playable characters and the AI runner templates.</summary>
public sealed class RunnerDefinitions
{
    /// <summary>Movement of the player's runner.</summary>
    public RunnerMovement Player { get; set; } = new();

    /// <summary>Exactly six playable characters, market ids 6 to 11.</summary>
    public required List<CharacterDefinition> Characters { get; set; }

    /// <summary>AI runner templates; at least one in a race with two or more lanes.</summary>
    public List<EnemyDefinition> Enemies { get; set; } = new();

    /// <summary>The AI's look-ahead ray origins on the runner (shared by every AI template).</summary>
    public List<RayOriginDefinition> RayOrigins { get; set; } = new();
}
