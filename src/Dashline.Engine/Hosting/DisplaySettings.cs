using Dashline.Engine.Prefs;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Hosting;

/// <summary>
/// The window's settings that a player can change while the game runs: fullscreen, vertical sync and the frame-rate
/// cap. They are kept in the preference store ("window.fullscreen", "window.vsync", "window.fpsCap") and read from it
/// when a world first asks for them; a change is stored at once and raises <see cref="Version"/>, which the window
/// backend watches to apply it. A run without a window keeps them too (and changes nothing else).
/// </summary>
public sealed class DisplaySettings : IWorldSystem
{
    /// <summary>Preference key of fullscreen (1) or windowed (0).</summary>
    public const string FullscreenKey = "window.fullscreen";

    /// <summary>Preference key of vertical sync (1 on, 0 off).</summary>
    public const string VsyncKey = "window.vsync";

    /// <summary>Preference key of the frame-rate cap (0: the display's refresh rate).</summary>
    public const string FpsCapKey = "window.fpsCap";

    /// <summary>The frame-rate caps a player chooses from; 0 is the display's refresh rate.</summary>
    public static readonly IReadOnlyList<int> FpsCapChoices = new[] { 0, 30, 60, 120, 144, 240 };

    // The highest frame-rate cap kept; a larger stored or given value is brought down to it.
    private const int MaxFpsCap = 1000;

    private readonly World _world;
    private bool _fullscreen;
    private bool _vsync;
    private int _fpsCap;

    private DisplaySettings(World world)
    {
        _world = world;
        var prefs = world.Prefs;
        _fullscreen = prefs.ReadInt(FullscreenKey, 0, world.Log) != 0;
        _vsync = prefs.ReadInt(VsyncKey, 1, world.Log) != 0;
        _fpsCap = Math.Clamp(prefs.ReadInt(FpsCapKey, 0, world.Log), 0, MaxFpsCap);
    }

    /// <summary>Goes up on every change; the backend applies the settings when it differs from what it applied last.</summary>
    public int Version { get; private set; }

    /// <summary>Fullscreen (borderless, the display's size) or a window.</summary>
    public bool Fullscreen
    {
        get => _fullscreen;
        set => SetFlag(ref _fullscreen, value, FullscreenKey);
    }

    /// <summary>Vertical sync.</summary>
    public bool VSync
    {
        get => _vsync;
        set => SetFlag(ref _vsync, value, VsyncKey);
    }

    /// <summary>The most frames a second the window draws; 0 follows the display's refresh rate. Kept within 0 to 1000.</summary>
    public int FpsCap
    {
        get => _fpsCap;
        set
        {
            int v = Math.Clamp(value, 0, MaxFpsCap);
            if (v != _fpsCap)
            {
                _fpsCap = v;
                Store(FpsCapKey, v);
            }
        }
    }

    /// <summary>The settings of <paramref name="world"/>, read from its preference store on first use.</summary>
    public static DisplaySettings Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetSystem<DisplaySettings>() ?? world.AddSystem(new DisplaySettings(world));
    }

    /// <summary>Records a change the backend made itself (F11), so the settings show it; stored, but no new version.</summary>
    public void NoteFullscreen(bool fullscreen)
    {
        if (fullscreen != _fullscreen)
        {
            _fullscreen = fullscreen;
            Save(FullscreenKey, fullscreen ? 1 : 0);
        }
    }

    private void SetFlag(ref bool flag, bool value, string key)
    {
        if (value != flag)
        {
            flag = value;
            Store(key, value ? 1 : 0);
        }
    }

    private void Store(string key, int value)
    {
        Save(key, value);
        Version++;
    }

    private void Save(string key, int value)
    {
        try
        {
            _world.Prefs.SetInt(key, value);
        }
        catch (PreferenceKindException)
        {
            // A value of the wrong kind under the key: the new setting replaces it.
            _world.Prefs.DeleteKey(key);
            _world.Prefs.SetInt(key, value);
        }
    }
}
