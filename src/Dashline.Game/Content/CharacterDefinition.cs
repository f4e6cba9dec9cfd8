namespace Dashline.Game.Content;

/// <summary>A playable character: its market id (6 to 11), a name and its skin colour.</summary>
public sealed class CharacterDefinition
{
    /// <summary>Market id as stored in "selectedCharacter".</summary>
    public required int Id { get; set; }

    /// <summary>Template name.</summary>
    public required string Name { get; set; }

    /// <summary>Skin colour "#RRGGBB".</summary>
    public required string Skin { get; set; }
}
