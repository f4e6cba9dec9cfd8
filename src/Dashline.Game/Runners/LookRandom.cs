using Dashline.Engine.Randomness;
using Dashline.Engine.Scenes;

/// <summary>
/// The draws that only change how things look (which skin an AI runner wears). They come from a stream of their own,
/// seeded from the run's seed, so dressing runners never moves the race's own draws (paths, AI speeds): the same seed
/// replays the same race whatever skins exist.
/// </summary>
public sealed class LookRandom : IWorldSystem
{
    // Any fixed odd number: the look stream must differ from the main stream of the same seed.
    private const int SeedMix = unchecked((int)0x9E3779B9);

    private LookRandom(int seed)
    {
        Random = new GameRandom(seed ^ SeedMix);
    }

    /// <summary>The look stream.</summary>
    public GameRandom Random { get; }

    /// <summary>The look stream of <paramref name="world"/>, made on first use from the world's seed.</summary>
    public static GameRandom Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var system = world.GetSystem<LookRandom>() ?? world.AddSystem(new LookRandom(world.Random.Seed));
        return system.Random;
    }
}
