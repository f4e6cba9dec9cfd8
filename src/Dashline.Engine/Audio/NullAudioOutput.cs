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

    // Ended voices are kept for the next sound, so footsteps and ticks played all race long allocate nothing.
    private readonly Stack<Voice> _free = new();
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
        var v = _free.Count > 0 ? _free.Pop() : new Voice();
        v.Clip = clip;
        v.Volume = volume;
        v.Pitch = pitch;
        v.Loop = loop;
        v.Remaining = clip.Length / MathF.Max(0.01f, pitch);
        _voices[id] = v;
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
    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v))
        {
            Free(v);
        }
    }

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
            Stop(_finished[i]);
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

    private void Free(Voice v)
    {
        v.Clip = null;
        _free.Push(v);
    }

    private sealed class Voice
    {
        public AudioClip? Clip { get; set; }

        public float Volume { get; set; }

        public float Pitch { get; set; }

        public bool Loop { get; set; }

        public float Remaining { get; set; }
    }
}
