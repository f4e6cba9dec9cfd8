using Dashline.Engine.Prefs;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

/// <summary>
/// A sound toggle: mutes or restores one exposed parameter of the scene's mixer and remembers its state under the key
/// of the same name (<see cref="settingName"/>: 1 on, 0 off; never written means on). Its button press is bound to
/// <see cref="SetSettings"/>; its image shows the state in <see cref="activeColor"/> or <see cref="inactiveColor"/>.
/// </summary>
public sealed class UISettings : Component
{
    /// <summary>The mixer level while on, in decibels.</summary>
    public const float OnDecibels = 0f;

    /// <summary>The mixer level while off, in decibels (silent).</summary>
    public const float OffDecibels = -80f;

    /// <summary>The image whose colour shows the state.</summary>
    public UiImage? targetImage;

    /// <summary>The colour while on.</summary>
    public Color activeColor = Color.White;

    /// <summary>The colour while off.</summary>
    public Color inactiveColor = new(0.5f, 0.5f, 0.5f);

    /// <summary>The preference key of this toggle and the name of the mixer parameter it sets ("Music", "Effects").</summary>
    public string settingName = string.Empty;

    /// <summary>Whether the sound is on.</summary>
    public bool isActive = true;

    private bool _warned;

    /// <summary>Flips the state, stores it (1 on, 0 off) and applies it.</summary>
    public void SetSettings()
    {
        isActive = !isActive;
        Prefs.SetInt(settingName, isActive ? 1 : 0);
        UpdateState();
    }

    /// <summary>Applies the state: the image's colour and the mixer parameter (0 dB on, -80 dB off).</summary>
    public void UpdateState()
    {
        if (targetImage is not null)
        {
            targetImage.Color = isActive ? activeColor : inactiveColor;
        }

        var mixer = SoundManager.instance?.mainMixer;
        if (mixer is null)
        {
            if (!_warned)
            {
                _warned = true;
                Log.Warn($"Sound toggle '{settingName}' found no sound manager with a mixer; only its look changes.");
            }

            return;
        }

        // A name that is no exposed parameter changes only the look and the stored key. On, the channel plays at the
        // volume the settings screen stored (full volume, 0 dB, when none was).
        mixer.SetFloat(settingName, isActive ? SoundSettings.Decibels(true, SoundSettings.Volume(Prefs, settingName, Log)) : OffDecibels);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        isActive = Prefs.ReadInt(settingName, 1, Log) == 1;
        UpdateState();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        // The settings screen may switch the same channel while this toggle is on screen (over a paused race).
        bool stored = Prefs.ReadInt(settingName, 1, Log) == 1;
        if (stored != isActive)
        {
            isActive = stored;
            UpdateState();
        }
    }
}
