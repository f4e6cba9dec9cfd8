namespace Dashline.Engine.Audio;

/// <summary>
/// Groups that audio sources are routed through, with exposed float parameters in decibels: an asset shared by the
/// scenes that use it. A parameter names the volume of one group; <see cref="SetFloat"/> changes it and every
/// source routed through that group (or a group below it) follows from the next frame. Decibels map to linear gain
/// as 10^(dB/20), with -80 dB and below silent: 0 dB is full level, -6 dB about half.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>The level that means silence.</summary>
    public const float SilentDb = -80f;

    /// <summary>The loudest level a group may be set to.</summary>
    public const float MaxDb = 20f;

    private readonly List<AudioMixerGroup> _groups = new();
    private readonly Dictionary<string, AudioMixerGroup> _exposed = new(StringComparer.Ordinal);

    /// <summary>Creates a mixer with one group, <see cref="Master"/>.</summary>
    public AudioMixer(string name = "Mixer")
    {
        Name = name ?? string.Empty;
        Master = new AudioMixerGroup(this, "Master", null);
        _groups.Add(Master);
    }

    /// <summary>The mixer's name.</summary>
    public string Name { get; }

    /// <summary>The root group every other group feeds.</summary>
    public AudioMixerGroup Master { get; }

    /// <summary>Every group, master first, in the order added.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>The names of the exposed parameters.</summary>
    public IEnumerable<string> ExposedParameters => _exposed.Keys;

    /// <summary>
    /// Adds a group under <paramref name="parent"/> (default: master). With <paramref name="exposedVolume"/> its
    /// volume becomes an exposed parameter of that name.
    /// </summary>
    /// <exception cref="ArgumentException">A group of that name exists, or the parent belongs to another mixer.</exception>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null, string? exposedVolume = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindGroup(name) is not null)
        {
            throw new ArgumentException($"Mixer '{Name}' already has a group '{name}'.", nameof(name));
        }

        if (parent is not null && parent.Mixer != this)
        {
            throw new ArgumentException($"Group '{parent}' belongs to another mixer.", nameof(parent));
        }

        var group = new AudioMixerGroup(this, name, parent ?? Master);
        _groups.Add(group);
        if (exposedVolume is not null)
        {
            ExposeVolume(exposedVolume, group);
        }

        return group;
    }

    /// <summary>The group named exactly <paramref name="name"/>, or null.</summary>
    public AudioMixerGroup? FindGroup(string name)
    {
        for (int i = 0; i < _groups.Count; i++)
        {
            if (string.Equals(_groups[i].Name, name, StringComparison.Ordinal))
            {
                return _groups[i];
            }
        }

        return null;
    }

    /// <summary>Exposes the volume of <paramref name="group"/> as the parameter <paramref name="parameter"/> (replacing an earlier binding).</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        ArgumentNullException.ThrowIfNull(group);
        if (group.Mixer != this)
        {
            throw new ArgumentException($"Group '{group}' belongs to another mixer.", nameof(group));
        }

        _exposed[parameter] = group;
    }

    /// <summary>Sets the exposed parameter <paramref name="name"/> to <paramref name="decibels"/>; false when no such parameter exists.</summary>
    public bool SetFloat(string name, float decibels)
    {
        if (name is null || !_exposed.TryGetValue(name, out var group))
        {
            return false;
        }

        group.VolumeDb = decibels;
        return true;
    }

    /// <summary>Reads the exposed parameter <paramref name="name"/> in decibels; false (and 0) when no such parameter exists.</summary>
    public bool GetFloat(string name, out float value)
    {
        if (name is not null && _exposed.TryGetValue(name, out var group))
        {
            value = group.VolumeDb;
            return true;
        }

        value = 0f;
        return false;
    }

    /// <summary>Linear gain of a level in decibels: 10^(dB/20); -80 dB and below (and NaN) give 0.</summary>
    public static float DecibelsToVolume(float decibels)
    {
        if (!(decibels > SilentDb))
        {
            return 0f;
        }

        return MathF.Pow(10f, MathF.Min(decibels, MaxDb) / 20f);
    }

    /// <summary>The level in decibels of a linear gain, -80 for 0.0001 and below.</summary>
    public static float VolumeToDecibels(float volume)
    {
        if (!(volume > 0.0001f))
        {
            return SilentDb;
        }

        return Math.Clamp(20f * MathF.Log10(volume), SilentDb, MaxDb);
    }
}
