/// <summary>A character's look as written in the market's data file (see <see cref="CharacterLook"/>).</summary>
public sealed class MarketFileLook
{
    /// <summary>Girth, 0.7 to 1.4.</summary>
    public float width = 1f;

    /// <summary>Height, 0.8 to 1.2.</summary>
    public float height = 1f;

    /// <summary>Head size, 0.8 to 1.3.</summary>
    public float head = 1f;

    /// <summary>Leg length, 0.8 to 1.3.</summary>
    public float legs = 1f;

    /// <summary>"#RRGGBB" of the arms and legs, or absent for the skin's darker shade.</summary>
    public string? limbColor;

    /// <summary>A <see cref="CharacterAccessory"/> name ("Cap", "TopHat" ...), or absent for none.</summary>
    public string? accessory;

    /// <summary>"#RRGGBB" of the head wear.</summary>
    public string? accessoryColor;
}
