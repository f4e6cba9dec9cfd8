namespace Dashline.Engine.Audio;

/// <summary>
/// The silent output used headless and when no sound device exists. It keeps the books a real device would: each
/// voice plays for its clip's length divided by its pitch (game time fed to <see cref="Update"/>), looping voices
/// until stopped, so game logic that asks whether a sound is still playing behaves the same. Encoded clips of
/// unknown length end at the next update. Tests read the voices through <see cref="TryGetVoice"/>.
/// </summary>
public sealed class NullAudioOutput : IAudioOutput
{
    private readonly List<AudioClip> _clips = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _finished = new();
    private int _nextVoice;

    /// <inheritdoc />
    public string Name => "null";

    /// <inheritdoc />
    public bool IsAvailable => false;

    /// <summary>Number of voices sounding now.</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>Number of clips uploaded.</summary>
    public int UploadCount => _clips.Count;

    /// <inheritdoc />
    public void Initialize()
    {
    }

    /// <inheritdoc />
    public int Upload(AudioClip clip)
    {
        _clips.Add(clip);
        return _clips.Count;
    }

    /// <inheritdoc />
    public int Play(int clipHandle, float volume, float pitch, bool loop)
    {
        if (clipHandle <= 0 || clipHandle > _clips.Count)
        {
            return 0;
        }

        var clip = _clips[clipHandle - 1];
        int id = ++_nextVoice;
        _voices[id] = new Voice { Clip = clip, Volume = volume, Pitch = pitch, Loop = loop, Remaining = clip.Length / MathF.Max(0.01f, pitch) };
        return id;
    }

    /// <inheritdoc />
    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            v.Volume = volume;
        }
    }

    /// <inheritdoc />
    public void SetPitch(int voice, float pitch)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            // The rest of the sound now plays at the new speed.
            v.Remaining *= v.Pitch / MathF.Max(0.01f, pitch);
            v.Pitch = pitch;
        }
    }

    /// <inheritdoc />
    public void Stop(int voice) => _voices.Remove(voice);

    /// <inheritdoc />
    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);

    /// <inheritdoc />
    public void Update(float deltaSeconds)
    {
        foreach (var pair in _voices)
        {
            var v = pair.Value;
            if (v.Loop)
            {
                continue;
            }

            v.Remaining -= deltaSeconds;
            if (v.Remaining <= 0f)
            {
                _finished.Add(pair.Key);
            }
        }

        for (int i = 0; i < _finished.Count; i++)
        {
            _voices.Remove(_finished[i]);
        }

        _finished.Clear();
    }

    /// <summary>The clip and current volume of a sounding voice; false when it is not sounding.</summary>
    public bool TryGetVoice(int voice, out AudioClip? clip, out float volume)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            clip = v.Clip;
            volume = v.Volume;
            return true;
        }

        clip = null;
        volume = 0f;
        return false;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        _voices.Clear();
        _clips.Clear();
    }

    private sealed class Voice
    {
        public required AudioClip Clip { get; init; }

        public float Volume { get; set; }

        public float Pitch { get; set; }

        public bool Loop { get; init; }

        public float Remaining { get; set; }
    }
}
