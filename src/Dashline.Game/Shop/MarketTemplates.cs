using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Game.Shared;

/// <summary>
/// The figures the shops show on their stand: the six playable characters in slot order, each in its own build and
/// head wear and in the skin the shop has chosen (dressed when the preview shows it), standing with no race parts.
/// </summary>
public static class MarketTemplates
{
    /// <summary>The six preview characters in slot order (market ids 6, 7, 8, 9, 11, 10).</summary>
    public static List<Template> Characters(MarketCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        var result = new List<Template>(CharacterIds.BySlot.Count);
        foreach (int id in CharacterIds.BySlot)
        {
            result.Add(Figure("Preview " + id, catalog.LookOf(id)));
        }

        return result;
    }

    /// <summary>A standing figure of <paramref name="look"/> wearing the shop's chosen skin once its skin is put on.</summary>
    public static Template Figure(string name, CharacterLook look) => new(name, root =>
    {
        RunnerFigure.Build(root, Color.White, 1f, look);
        var skin = root.AddComponent<CharacterSkin>();
        skin.randomSkin = false;
        skin.wearsShopChoice = true;
    });
}
