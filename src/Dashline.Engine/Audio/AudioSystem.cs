using Dashline.Engine.Collections;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Audio;

/// <summary>
/// The world's sound: owns the link to the <see cref="IAudioOutput"/>, uploads each clip once, and after the late
/// updates of every frame pushes each playing source's effective volume (source volume × mixer group chain ×
/// <see cref="MasterVolume"/>) and pitch to its voices, then retires the voices that ended. Nothing is sent when
/// nothing changed. Until a backend installs a device (<see cref="Install"/>) the output is a
/// <see cref="NullAudioOutput"/>, so headless runs behave the same, silently.
/// </summary>
public sealed class AudioSystem : IWorldSystem
{
    private readonly Dictionary<AudioClip, int> _handles = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _sources = new(32);
    private readonly List<LooseVoice> _loose = new(8);
    private readonly World _world;
    private float _masterVolume = 1f;

    private AudioSystem(World world, IAudioOutput output)
    {
        _world = world;
        Output = output;
    }

    /// <summary>The output in use.</summary>
    public IAudioOutput Output { get; private set; }

    /// <summary>A gain on everything, 0 to 1 (default 1).</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }

    /// <summary>Bumps whenever volumes must be pushed again (output or master change).</summary>
    internal int Generation { get; private set; }

    /// <summary>The world's audio system, created on first use with a silent output.</summary>
    public static AudioSystem Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetSystem<AudioSystem>() ?? world.AddSystem(new AudioSystem(world, new NullAudioOutput()));
    }

    /// <summary>
    /// Makes <paramref name="output"/> the world's sound device (initialising it). Sounds playing on the previous
    /// output are stopped. The caller keeps ownership of both outputs and disposes them.
    /// </summary>
    public static AudioSystem Install(World world, IAudioOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var system = Of(world);
        system.SetOutput(output);
        return system;
    }

    /// <summary>Replaces the output; see <see cref="Install"/>.</summary>
    public void SetOutput(IAudioOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (output == Output)
        {
            return;
        }

        for (int i = 0; i < _sources.Count; i++)
        {
            _sources[i].StopVoices();
        }

        for (int i = 0; i < _loose.Count; i++)
        {
            Output.Stop(_loose[i].Voice);
        }

        _loose.Clear();
        _handles.Clear();
        Output = output;
        try
        {
            output.Initialize();
        }
        catch (Exception e)
        {
            _world.Log.Warn($"Audio output '{output.Name}' failed to start ({e.Message}); sound is off.");
            Output = new NullAudioOutput();
        }

        Generation++;
        _world.Log.Info($"Audio output: {Output.Name}{(Output.IsAvailable ? string.Empty : " (silent)")}.");
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once, not tied to any source (a button click), at <paramref name="volume"/>
    /// through <paramref name="group"/>. Overlapping calls overlap.
    /// </summary>
    public void PlayOneShot(AudioClip? clip, float volume = 1f, AudioMixerGroup? group = null)
    {
        int voice = StartVoice(clip, volume * (group?.EffectiveVolume ?? 1f) * _masterVolume, 1f, false);
        if (voice != 0)
        {
            _loose.Add(new LooseVoice(voice, volume, group));
        }
    }

    /// <summary>Uploads the clip if needed and starts a voice; 0 when nothing plays.</summary>
    internal int StartVoice(AudioClip? clip, float volume, float pitch, bool loop)
    {
        if (clip is null)
        {
            return 0;
        }

        if (!_handles.TryGetValue(clip, out int handle))
        {
            string? problem = null;
            try
            {
                // An output that refuses a clip (handle 0) reports why itself.
                handle = Output.Upload(clip);
            }
            catch (Exception e)
            {
                handle = 0;
                problem = e.Message;
            }

            // Remembered either way, so a broken clip is reported once and not retried every time it is played.
            _handles[clip] = handle;
            if (problem is not null)
            {
                _world.Log.Warn($"Audio clip '{clip.Name}' could not be loaded ({problem}); it stays silent.");
            }
        }

        return handle == 0 ? 0 : Output.Play(handle, volume, pitch, loop);
    }

    internal void Register(AudioSource source) => _sources.AddOnce(source);

    internal void Unregister(AudioSource source) => _sources.Remove(source);

    /// <inheritdoc />
    public void OnLateFrame(float deltaTime)
    {
        Output.Update(deltaTime);
        for (int i = 0; i < _sources.Count; i++)
        {
            _sources[i].PushToOutput(Output, _masterVolume, Generation);
        }

        for (int i = _loose.Count - 1; i >= 0; i--)
        {
            var v = _loose[i];
            if (!Output.IsPlaying(v.Voice))
            {
                _loose.RemoveAt(i);
                continue;
            }

            float volume = v.Volume * (v.Group?.EffectiveVolume ?? 1f) * _masterVolume;
            if (volume != v.Pushed)
            {
                Output.SetVolume(v.Voice, volume);
                _loose[i] = v with { Pushed = volume };
            }
        }
    }

    private readonly record struct LooseVoice(int Voice, float Volume, AudioMixerGroup? Group, float Pushed = -1f);
}
