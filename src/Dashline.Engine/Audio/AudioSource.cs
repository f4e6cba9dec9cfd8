using Dashline.Engine.Scenes;

namespace Dashline.Engine.Audio;

/// <summary>
/// Plays clips on a scene object (sound is not positioned: every source is heard at its volume). <see cref="Play"/>
/// starts <see cref="Clip"/> as the source's main sound, restarting it if it was playing; <see cref="PlayOneShot"/>
/// adds a sound that plays once beside everything else: one-shots never cut each other or the main sound off.
/// Volume, pitch and mixer changes reach sounds already playing from the next frame. Disabling the source or
/// deactivating its object stops its sounds. Without a sound device all of this runs silently.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<OneShot> _oneShots = new(4);
    private int _mainVoice;
    private float _pushedMain = -1f;
    private float _pushedPitch = 1f;
    private float _pushedFactor = -1f;
    private int _pushedGeneration = -1;
    private float _volume = 1f;
    private float _pitch = 1f;

    /// <summary>The clip <see cref="Play"/> plays.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Gain from 0 to 1 (default 1).</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }

    /// <summary>Playback speed factor of the main sound, 0.1 to 3 (default 1).</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = Math.Clamp(float.IsFinite(value) ? value : 1f, 0.1f, 3f);
    }

    /// <summary>Whether the main sound repeats until stopped.</summary>
    public bool Loop { get; set; }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute { get; set; }

    /// <summary>The mixer group the source is routed through, or null (straight to the output).</summary>
    public AudioMixerGroup? MixerGroup { get; set; }

    /// <summary>Plays <see cref="Clip"/> at the start step, and again whenever the source is enabled afterwards.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>True while the main sound or any one-shot of this source is sounding.</summary>
    public bool IsPlaying
    {
        get
        {
            if (!IsActiveAndEnabled)
            {
                return false;
            }

            var output = AudioSystem.Of(World).Output;
            if (_mainVoice != 0 && output.IsPlaying(_mainVoice))
            {
                return true;
            }

            for (int i = 0; i < _oneShots.Count; i++)
            {
                if (output.IsPlaying(_oneShots[i].Voice))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Volume × mixer group chain (0 when muted); the master volume of the system comes on top.</summary>
    public float EffectiveVolume => Mute ? 0f : _volume * (MixerGroup?.EffectiveVolume ?? 1f);

    /// <summary>Starts <see cref="Clip"/> from its beginning (restarting the main sound). Ignored while disabled.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        var system = AudioSystem.Of(World);
        system.Output.Stop(_mainVoice);
        float volume = EffectiveVolume * system.MasterVolume;
        _mainVoice = system.StartVoice(Clip, volume, _pitch, Loop);
        _pushedMain = volume;
        _pushedPitch = _pitch;
        system.Register(this);
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once at this source's volume × <paramref name="volumeScale"/>, beside whatever
    /// else the source plays. Ignored while disabled or for a null clip.
    /// </summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!IsActiveAndEnabled || clip is null)
        {
            return;
        }

        var system = AudioSystem.Of(World);
        float scale = Math.Max(0f, volumeScale);
        float factor = EffectiveVolume * system.MasterVolume;
        int voice = system.StartVoice(clip, factor * scale, 1f, false);
        if (voice != 0)
        {
            _oneShots.Add(new OneShot(voice, scale));
        }

        system.Register(this);
    }

    /// <summary>Stops the main sound and every one-shot of this source.</summary>
    public void Stop()
    {
        if (IsDestroyed)
        {
            return;
        }

        StopVoices();
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        AudioSystem.Of(World).Register(this);
        if (IsStarted && PlayOnAwake)
        {
            Play();
        }
    }

    /// <inheritdoc />
    protected internal override void Start()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        StopVoices();
        World.GetSystem<AudioSystem>()?.Unregister(this);
    }

    internal void StopVoices()
    {
        var system = World.GetSystem<AudioSystem>();
        if (system is null)
        {
            return;
        }

        system.Output.Stop(_mainVoice);
        _mainVoice = 0;
        for (int i = 0; i < _oneShots.Count; i++)
        {
            system.Output.Stop(_oneShots[i].Voice);
        }

        _oneShots.Clear();
    }

    /// <summary>Sends changed volumes and pitch to the voices and forgets finished ones.</summary>
    internal void PushToOutput(IAudioOutput output, float master, int generation)
    {
        float factor = EffectiveVolume * master;
        bool force = generation != _pushedGeneration;
        _pushedGeneration = generation;
        if (_mainVoice != 0)
        {
            if (!output.IsPlaying(_mainVoice))
            {
                _mainVoice = 0;
            }
            else
            {
                if (force || factor != _pushedMain)
                {
                    output.SetVolume(_mainVoice, factor);
                    _pushedMain = factor;
                }

                if (force || _pitch != _pushedPitch)
                {
                    output.SetPitch(_mainVoice, _pitch);
                    _pushedPitch = _pitch;
                }
            }
        }

        bool changed = force || factor != _pushedFactor;
        _pushedFactor = factor;
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var shot = _oneShots[i];
            if (!output.IsPlaying(shot.Voice))
            {
                _oneShots.RemoveAt(i);
            }
            else if (changed)
            {
                output.SetVolume(shot.Voice, factor * shot.Scale);
            }
        }
    }

    private readonly record struct OneShot(int Voice, float Scale);
}
