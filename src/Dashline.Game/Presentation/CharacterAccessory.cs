/// <summary>What a playable character wears on its head (or as its hair), in the accessory colour of its look.</summary>
public enum CharacterAccessory
{
    /// <summary>Nothing.</summary>
    None = 0,

    /// <summary>A baseball cap with its peak forward.</summary>
    Cap = 1,

    /// <summary>A tall top hat with a band.</summary>
    TopHat = 2,

    /// <summary>A knitted beanie with a pompom.</summary>
    Beanie = 3,

    /// <summary>A tall pointed wizard's hat with a wide brim.</summary>
    Wizard = 4,

    /// <summary>Spiky hair standing up.</summary>
    Spiky = 5,

    /// <summary>Hair tied in a long ponytail behind.</summary>
    Ponytail = 6,
}
