using System.Runtime.CompilerServices;
using Dashline.Engine.Imaging;
using Dashline.Engine.Scenes;

/// <summary>
/// The HUD's pictures from the assets' "Icons" folder (drawn by the art tool): each file is decoded once per
/// resource store and shared. A missing or broken file is logged once and drawn as nothing (a flat panel).
/// </summary>
public static class GameIcons
{
    /// <summary>The gold coin.</summary>
    public const string Coin = "Icons/coin.png";

    /// <summary>The chequered finish flag.</summary>
    public const string Flag = "Icons/flag.png";

    /// <summary>The music toggle's notes (white, tinted).</summary>
    public const string Music = "Icons/music.png";

    /// <summary>The effects toggle's loudspeaker (white, tinted).</summary>
    public const string Effects = "Icons/effects.png";

    /// <summary>The winner's trophy.</summary>
    public const string Trophy = "Icons/trophy.png";

    /// <summary>The profile picture shown until a login brings the player's own.</summary>
    public const string DefaultProfile = "Icons/profile-default.png";

    private static readonly ConditionalWeakTable<Dashline.Engine.Resources.ResourceStore, Dictionary<string, Picture?>> s_loaded = new();

    /// <summary>The picture <paramref name="name"/> of <paramref name="world"/>'s assets, or null (logged once) when it cannot be loaded.</summary>
    public static Picture? Load(World world, string name)
    {
        ArgumentNullException.ThrowIfNull(world);
        var store = GameAssets.Of(world);
        var pictures = s_loaded.GetOrCreateValue(store);
        lock (pictures)
        {
            if (pictures.TryGetValue(name, out var known))
            {
                return known;
            }

            Picture? picture = null;
            try
            {
                if (store.TryLoadBytes(name, out var bytes))
                {
                    picture = new Picture(Texture.Decode(bytes)) { Name = name };
                }
                else
                {
                    world.Log.Warn($"The picture {name} is missing from the assets; a flat panel stands in.");
                }
            }
            catch (ImageDecodeException e)
            {
                world.Log.Warn($"The picture {name} does not decode ({e.Message}); a flat panel stands in.");
            }

            pictures[name] = picture;
            return picture;
        }
    }
}
