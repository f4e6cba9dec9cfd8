using Dashline.Engine.Scenes;

namespace Dashline.Bench;

/// <summary>The worlds the benchmarks and quick measurements run, already warmed up.</summary>
public static class BenchWorlds
{
    /// <summary>
    /// A world of <paramref name="count"/> objects, each with one <see cref="UpdatingComponent"/>, after a few hundred
    /// frames so lists and caches have reached their steady size. Frames of 0.02 s run exactly one physics step each.
    /// </summary>
    public static World Updating(int count)
    {
        var world = new World();
        for (int i = 0; i < count; i++)
        {
            world.CreateObject("u" + i).AddComponent(new UpdatingComponent());
        }

        for (int i = 0; i < 300; i++)
        {
            world.Frame(0.02f);
        }

        return world;
    }

    /// <summary>A world of <paramref name="count"/> objects, each running one repeating 0.05 s wait, warmed up at 60 frames a second.</summary>
    public static World Waiting(int count, List<WaitingComponent> components)
    {
        var world = new World();
        for (int i = 0; i < count; i++)
        {
            components.Add(world.CreateObject("w" + i).AddComponent(new WaitingComponent()));
        }

        for (int i = 0; i < 300; i++)
        {
            world.Frame(1f / 60f);
        }

        return world;
    }
}
