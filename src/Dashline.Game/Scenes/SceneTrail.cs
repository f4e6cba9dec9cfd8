using System.Runtime.CompilerServices;
using System.Text.Json;
using Dashline.Engine.Scenes;

/// <summary>The scenes a run has shown, in the order they loaded, for the quit report's "scenes".</summary>
public static class SceneTrail
{
    // Past this many loads only the count grows (a run left on autoplay for days must not grow its report forever).
    private const int MaxKept = 1000;

    private static readonly ConditionalWeakTable<World, List<string>> s_trails = new();

    /// <summary>Starts recording <paramref name="world"/>'s scene loads; call before the first scene loads.</summary>
    public static void Begin(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var trail = new List<string>();
        s_trails.AddOrUpdate(world, trail);
        world.SceneLoaded += w =>
        {
            if (trail.Count < MaxKept)
            {
                trail.Add(w.ActiveSceneName);
            }
        };
    }

    /// <summary>The scenes loaded so far, in order (empty when not recorded).</summary>
    public static IReadOnlyList<string> Of(World world) => s_trails.TryGetValue(world, out var trail) ? trail : Array.Empty<string>();

    /// <summary>Writes the property "scenes": the scene names in load order.</summary>
    public static void Write(World world, Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WritePropertyName("scenes");
        writer.WriteStartArray();
        foreach (string name in Of(world))
        {
            writer.WriteStringValue(name);
        }

        writer.WriteEndArray();
    }
}
