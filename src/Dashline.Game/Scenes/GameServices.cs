using Dashline.Engine.Scenes;
using Dashline.Game.Services;

/// <summary>
/// The objects that live from the entry scene to the end of the run: the services manager with its ads service and
/// settings, the service switches (<see cref="AdsData"/>) and the offline check with its panel. Every menu scene asks
/// for them, so they exist however the run began; they are made once and kept across scene loads.
/// </summary>
public static class GameServices
{
    /// <summary>The kept object's name.</summary>
    public const string ObjectName = "Services";

    /// <summary>Seed offset of the ads' own random stream (ads draw nothing from the run's stream).</summary>
    private const int AdsSeedSalt = 0x5EED_AD5;

    /// <summary>Creates the kept services in <paramref name="world"/> unless they exist; returns the services manager.</summary>
    public static ServicesManager Ensure(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (ServicesManager.instance is { } live && live.World == world)
        {
            return live;
        }

        ServicesManager? manager = null;
        var root = world.CreateObject(ObjectName, o =>
        {
            manager = o.AddComponent<ServicesManager>();
            AdSettings.Load(world).ApplyTo(manager);
            manager.ads = new HouseAds(world, world.Random.Seed ^ AdsSeedSalt);
            o.AddComponent<AdsData>();
            o.AddComponent<CheckInternetConnection>().gobject = OfflinePanel.Create(world, o.Transform);
        });

        // Kept at once: a scene change asked in the very frame it was made must not take it along.
        world.KeepAcrossLoads(root);
        return manager!;
    }
}
