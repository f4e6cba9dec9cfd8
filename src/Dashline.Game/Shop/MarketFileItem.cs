/// <summary>One item of the market's data file.</summary>
public sealed class MarketFileItem
{
    /// <summary>The market id: a dance's "AnimationType" value, or a character's id 6 to 11.</summary>
    public int id = -1;

    /// <summary>The name shown on the item.</summary>
    public string name = string.Empty;

    /// <summary>The price in coins.</summary>
    public int price;

    /// <summary>A character's build and head wear; not used for dances.</summary>
    public MarketFileLook? look;
}
