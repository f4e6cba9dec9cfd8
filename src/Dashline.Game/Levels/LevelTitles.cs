using System.Runtime.CompilerServices;
using System.Text.Json;
using Dashline.Engine.Json;
using Dashline.Engine.Resources;
using Dashline.Engine.Scenes;

namespace Dashline.Game.Levels;

/// <summary>
/// The titles of the level scenes as players see them ("Meadow Dash"), read from the "name" of each level file and
/// kept per resource store. A file that is missing or unreadable gives the scene's own name.
/// </summary>
public static class LevelTitles
{
    private static readonly ConditionalWeakTable<ResourceStore, Dictionary<string, string>> s_titles = new();

    /// <summary>The title of level scene <paramref name="sceneName"/>.</summary>
    public static string Of(World world, string sceneName)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(sceneName);
        var store = GameAssets.Of(world);
        var titles = s_titles.GetOrCreateValue(store);
        lock (titles)
        {
            if (!titles.TryGetValue(sceneName, out var title))
            {
                title = Read(store, sceneName) ?? sceneName;
                titles[sceneName] = title;
            }

            return title;
        }
    }

    private static string? Read(ResourceStore store, string sceneName)
    {
        try
        {
            if (!store.TryLoadText(LevelScenes.ResourceName(sceneName), out var text))
            {
                return null;
            }

            using var doc = JsonDocument.Parse(text, JsonDocuments.DocumentOptions);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String
                ? name.GetString()
                : null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
