namespace Dashline.Engine.Audio;

/// <summary>
/// A bus of an <see cref="AudioMixer"/> that sources are routed through ("Music", "SFX"). Its volume is in decibels
/// and multiplies with its parents' up to the master group. Create groups with <see cref="AudioMixer.AddGroup"/>.
/// </summary>
public sealed class AudioMixerGroup
{
    private float _volumeDb;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
    }

    /// <summary>The mixer this group belongs to.</summary>
    public AudioMixer Mixer { get; }

    /// <summary>The group's name, unique in its mixer.</summary>
    public string Name { get; }

    /// <summary>The parent group; null for the master group.</summary>
    public AudioMixerGroup? Parent { get; }

    /// <summary>The group's own volume in decibels, clamped to [-80, 20]; 0 is unchanged, -80 silent.</summary>
    public float VolumeDb
    {
        get => _volumeDb;
        set => _volumeDb = Math.Clamp(float.IsFinite(value) ? value : AudioMixer.SilentDb, AudioMixer.SilentDb, AudioMixer.MaxDb);
    }

    /// <summary>The linear gain this group and its parents apply together (0 when any of them is silent).</summary>
    public float EffectiveVolume
    {
        get
        {
            float v = 1f;
            for (var g = this; g is not null; g = g.Parent)
            {
                v *= AudioMixer.DecibelsToVolume(g._volumeDb);
            }

            return v;
        }
    }

    /// <inheritdoc />
    public override string ToString() => $"{Mixer.Name}/{Name}";
}
