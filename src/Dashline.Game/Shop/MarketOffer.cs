/// <summary>One item the market sells: its id, kind, name and price, and for a character its look.</summary>
public sealed record MarketOffer(int Id, MarketItem.MarketType Kind, string Name, int Price, CharacterLook Look);
