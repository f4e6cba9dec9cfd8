using Dashline.Engine.Rendering;

/// <summary>
/// A playable character's build on top of the runner figure: its girth, height, head size and leg length (factors of
/// the standard figure, 1 each), the colour of its arms and legs (its clothes; null: a darker shade of the skin) and
/// what it wears on its head. The skin colour itself comes from the shop's choice. Shared read-only data.
/// </summary>
public sealed record CharacterLook
{
    /// <summary>The standard figure: what AI runners and a character without a look have.</summary>
    public static readonly CharacterLook Standard = new();

    /// <summary>Girth of the body (torso, hips, shoulders), 0.7 to 1.4.</summary>
    public float Width { get; init; } = 1f;

    /// <summary>Overall height, 0.8 to 1.2.</summary>
    public float Height { get; init; } = 1f;

    /// <summary>Size of the head, 0.8 to 1.3.</summary>
    public float Head { get; init; } = 1f;

    /// <summary>Length of the legs, 0.8 to 1.3.</summary>
    public float Legs { get; init; } = 1f;

    /// <summary>The arms' and legs' colour, or null for the skin's darker shade.</summary>
    public Color? LimbColor { get; init; }

    /// <summary>What the character wears on its head.</summary>
    public CharacterAccessory Accessory { get; init; }

    /// <summary>The accessory's colour.</summary>
    public Color AccessoryColor { get; init; } = Color.White;
}
