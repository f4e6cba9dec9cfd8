/// <summary>
/// The text of the market's data file, "Market/market.json": the dances and the playable characters on sale, each
/// <c>{ "id", "name", "price" }</c>, a character also with its <c>"look"</c>.
/// </summary>
public sealed class MarketFile
{
    /// <summary>The dances, in the order the market lists them.</summary>
    public List<MarketFileItem> dances = new();

    /// <summary>The playable characters, in the order the market lists them.</summary>
    public List<MarketFileItem> characters = new();
}
