using Dashline.Engine.Audio;
using Dashline.Engine.Logging;
using Dashline.Engine.Prefs;
using Dashline.Engine.Scenes;
using Dashline.Game.Economy;

/// <summary>
/// The two sound channels' settings, "Music" and "Effects": each is switched on or off under its own key (1 on, 0
/// off; never written is on, as the HUD's toggles keep it) and has a volume from 0 to 100 under the key followed by
/// "Volume" (never written is 100). The shared mixer's parameter of the same name gets the channel's level: 0 dB at
/// full volume, lower in proportion to the volume, -80 dB (silent) when off or at 0.
/// </summary>
public static class SoundSettings
{
    /// <summary>The two channels, which are also the mixer's parameter names and the on/off keys.</summary>
    public static readonly IReadOnlyList<string> Channels = new[] { PreferenceKeys.MusicSetting, PreferenceKeys.EffectsSetting };

    /// <summary>The level of a silent channel, in decibels.</summary>
    public const float SilentDecibels = -80f;

    /// <summary>The volume of a channel whose volume was never stored.</summary>
    public const int DefaultVolume = 100;

    /// <summary>The volume key of <paramref name="channel"/> ("MusicVolume").</summary>
    public static string VolumeKey(string channel) => PreferenceKeys.VolumeKey(channel);

    /// <summary>Whether <paramref name="channel"/> is on (its key is exactly 1, or was never written).</summary>
    public static bool IsOn(IPreferenceStore prefs, string channel, ILog log)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        return prefs.ReadInt(channel, 1, log) == 1;
    }

    /// <summary>The stored volume of <paramref name="channel"/>, 0 to 100 (a stored value outside is kept within).</summary>
    public static int Volume(IPreferenceStore prefs, string channel, ILog log)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        return Math.Clamp(prefs.ReadInt(VolumeKey(channel), DefaultVolume, log), 0, 100);
    }

    /// <summary>The mixer level of a channel that is <paramref name="on"/> at <paramref name="volume"/> (0 to 100).</summary>
    public static float Decibels(bool on, int volume)
    {
        if (!on || volume <= 0)
        {
            return SilentDecibels;
        }

        return MathF.Max(SilentDecibels, 20f * MathF.Log10(Math.Min(volume, 100) / 100f));
    }

    /// <summary>The mixer level <paramref name="channel"/> should have now, from the store.</summary>
    public static float StoredDecibels(IPreferenceStore prefs, string channel, ILog log) =>
        Decibels(IsOn(prefs, channel, log), Volume(prefs, channel, log));

    /// <summary>Switches <paramref name="channel"/> on or off: stored (1 or 0) and applied to the scene's mixer.</summary>
    public static void SetOn(World world, string channel, bool on)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Prefs.SetInt(channel, on ? 1 : 0);
        Apply(world, channel);
    }

    /// <summary>Sets <paramref name="channel"/>'s volume (kept within 0 to 100): stored and applied to the scene's mixer.</summary>
    public static void SetVolume(World world, string channel, int volume)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Prefs.SetInt(VolumeKey(channel), Math.Clamp(volume, 0, 100));
        Apply(world, channel);
    }

    /// <summary>Gives every channel its stored level on the mixer; run when a scene has loaded.</summary>
    public static void ApplyStored(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        for (int i = 0; i < Channels.Count; i++)
        {
            Apply(world, Channels[i]);
        }
    }

    private static void Apply(World world, string channel) => MixerOf().SetFloat(channel, StoredDecibels(world.Prefs, channel, world.Log));

    private static AudioMixer MixerOf() => SoundManager.instance?.mainMixer ?? GameAudio.Mixer;
}
