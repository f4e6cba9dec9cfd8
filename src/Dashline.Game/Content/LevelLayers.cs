namespace Dashline.Game.Content;

/// <summary>The physics layers a level uses. Everything else (platforms, walls, volumes) is on layer 0.</summary>
public sealed class LevelLayers
{
    /// <summary>Layer of the runners' own volumes (not in the AI's look-ahead mask).</summary>
    public required int Runner { get; set; }

    /// <summary>Layer of the obstacles' volumes; the AI's look-ahead mask is this layer alone.</summary>
    public required int Obstacle { get; set; }
}
