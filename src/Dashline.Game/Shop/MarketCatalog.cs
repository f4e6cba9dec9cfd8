using System.Runtime.CompilerServices;
using Dashline.Engine.Json;
using Dashline.Engine.Logging;
using Dashline.Engine.Rendering;
using Dashline.Engine.Resources;
using Dashline.Engine.Scenes;
using Dashline.Game.Shared;

/// <summary>
/// What the market sells, from the assets' "Market/market.json": the dances (ids 0 to 5, each also the runners'
/// "AnimationType") and the six playable characters (ids 6 to 11) with their prices, and each character's look. A
/// file that is missing or broken is logged and the market falls back to every dance and character at no cost in the
/// standard look; a bad entry (an unknown or repeated id, a negative price, a look out of range) is logged and left
/// out or put right, and a character the file lacks is sold free in the standard look, so all six are always there.
/// Each store's file is read once per run and shared.
/// </summary>
public sealed class MarketCatalog
{
    /// <summary>The resource name of the market's data file.</summary>
    public const string ResourceName = "Market/market.json";

    private static readonly ConditionalWeakTable<ResourceStore, MarketCatalog> s_loaded = new();
    private static readonly object s_gate = new();

    private MarketCatalog(List<MarketOffer> dances, List<MarketOffer> characters)
    {
        Dances = dances;
        Characters = characters;
    }

    /// <summary>The dances, in the file's order.</summary>
    public IReadOnlyList<MarketOffer> Dances { get; }

    /// <summary>The six characters, in the file's order.</summary>
    public IReadOnlyList<MarketOffer> Characters { get; }

    /// <summary>The catalogue of <paramref name="world"/>'s assets.</summary>
    public static MarketCatalog Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Load(GameAssets.Of(world), world.Log);
    }

    /// <summary>The catalogue of <paramref name="store"/>, read on first call.</summary>
    public static MarketCatalog Load(ResourceStore store, ILog log)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(log);
        lock (s_gate)
        {
            if (!s_loaded.TryGetValue(store, out var catalog))
            {
                catalog = Read(store, log);
                s_loaded.Add(store, catalog);
            }

            return catalog;
        }
    }

    /// <summary>Reads <paramref name="store"/>'s file afresh.</summary>
    public static MarketCatalog Read(ResourceStore store, ILog log)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(log);
        MarketFile? file = null;
        try
        {
            if (store.TryLoadText(ResourceName, out string? text))
            {
                file = JsonDocuments.Deserialize(text, MarketJsonContext.Default.MarketFile, ResourceName);
            }
            else
            {
                log.Warn($"{ResourceName} is missing; the market sells every dance and character at no cost.");
            }
        }
        catch (Exception e) when (e is JsonDataException or IOException or UnauthorizedAccessException)
        {
            log.Warn($"{ResourceName} cannot be used ({e.Message}); the market sells every dance and character at no cost.");
        }

        return FromFile(file ?? new MarketFile(), log);
    }

    /// <summary>The catalogue of <paramref name="file"/>, checked as <see cref="Read"/> says.</summary>
    public static MarketCatalog FromFile(MarketFile file, ILog log)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(log);
        var dances = new List<MarketOffer>();
        foreach (var item in file.dances)
        {
            if (item is null || item.id < 0 || item.id >= RunnerFigureAnimations.DanceCount)
            {
                log.Warn($"{ResourceName}: dance id {item?.id} is not one of 0 to {RunnerFigureAnimations.DanceCount - 1}; left out.");
                continue;
            }

            if (dances.Exists(d => d.Id == item.id))
            {
                log.Warn($"{ResourceName}: dance id {item.id} is listed twice; the second is left out.");
                continue;
            }

            dances.Add(new MarketOffer(item.id, MarketItem.MarketType.Dance, NameOf(item), Price(item, log), CharacterLook.Standard));
        }

        if (file.dances.Count == 0)
        {
            for (int id = 0; id < RunnerFigureAnimations.DanceCount; id++)
            {
                dances.Add(new MarketOffer(id, MarketItem.MarketType.Dance, "Dance " + (id + 1), 0, CharacterLook.Standard));
            }
        }

        var characters = new List<MarketOffer>();
        foreach (var item in file.characters)
        {
            if (item is null || CharacterIds.SlotOf(item.id) < 0)
            {
                log.Warn($"{ResourceName}: character id {item?.id} is not one of 6 to 11; left out.");
                continue;
            }

            if (characters.Exists(c => c.Id == item.id))
            {
                log.Warn($"{ResourceName}: character id {item.id} is listed twice; the second is left out.");
                continue;
            }

            characters.Add(new MarketOffer(item.id, MarketItem.MarketType.Character, NameOf(item), Price(item, log), Look(item, log)));
        }

        foreach (int id in CharacterIds.BySlot)
        {
            if (!characters.Exists(c => c.Id == id))
            {
                if (file.characters.Count > 0)
                {
                    log.Warn($"{ResourceName}: character {id} is missing; it is sold free in the standard look.");
                }

                characters.Add(new MarketOffer(id, MarketItem.MarketType.Character, "Runner " + id, 0, CharacterLook.Standard));
            }
        }

        return new MarketCatalog(dances, characters);
    }

    /// <summary>The look of character <paramref name="id"/>; the standard look for an id the market does not sell.</summary>
    public CharacterLook LookOf(int id)
    {
        for (int i = 0; i < Characters.Count; i++)
        {
            if (Characters[i].Id == id)
            {
                return Characters[i].Look;
            }
        }

        return CharacterLook.Standard;
    }

    private static string NameOf(MarketFileItem item) => string.IsNullOrWhiteSpace(item.name) ? "Item " + item.id : item.name;

    private static int Price(MarketFileItem item, ILog log)
    {
        if (item.price >= 0)
        {
            return item.price;
        }

        log.Warn($"{ResourceName}: item {item.id} has a negative price ({item.price}); it costs nothing.");
        return 0;
    }

    private static CharacterLook Look(MarketFileItem item, ILog log)
    {
        if (item.look is not { } look)
        {
            return CharacterLook.Standard;
        }

        var accessory = CharacterAccessory.None;
        if (!string.IsNullOrEmpty(look.accessory) && !Enum.TryParse(look.accessory, ignoreCase: false, out accessory))
        {
            log.Warn($"{ResourceName}: character {item.id} wears \"{look.accessory}\", which is no head wear; it wears none.");
            accessory = CharacterAccessory.None;
        }

        return new CharacterLook
        {
            Width = Within(look.width, 0.7f, 1.4f, "width", item, log),
            Height = Within(look.height, 0.8f, 1.2f, "height", item, log),
            Head = Within(look.head, 0.8f, 1.3f, "head", item, log),
            Legs = Within(look.legs, 0.8f, 1.3f, "legs", item, log),
            LimbColor = ColourOf(look.limbColor, "limbColor", item, log),
            Accessory = accessory,
            AccessoryColor = ColourOf(look.accessoryColor, "accessoryColor", item, log) ?? Color.White,
        };
    }

    private static float Within(float value, float min, float max, string field, MarketFileItem item, ILog log)
    {
        if (float.IsFinite(value) && value >= min && value <= max)
        {
            return value;
        }

        log.Warn($"{ResourceName}: character {item.id}'s {field} {value} is outside {min} to {max}; kept within.");
        return float.IsFinite(value) ? Math.Clamp(value, min, max) : 1f;
    }

    private static Color? ColourOf(string? text, string field, MarketFileItem item, ILog log)
    {
        if (text is null)
        {
            return null;
        }

        var color = Color.FromHex(text);
        if (color is null)
        {
            log.Warn($"{ResourceName}: character {item.id}'s {field} \"{text}\" is not a #RRGGBB colour; left out.");
        }

        return color;
    }
}
