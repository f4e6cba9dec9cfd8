namespace Dashline.Engine.Audio;

/// <summary>
/// The sound device behind the <see cref="AudioSystem"/>. Clips are uploaded once and referred to by handle; each
/// playing sound is a voice with its own id. Handles and voice ids are positive; 0 means "none" and every call
/// accepts it (and stale ids) and does nothing. An output never throws from these calls: without a device it is
/// silent. Volumes are linear gains (1 = full), pitch a speed factor (1 = as recorded). All calls come from the main loop.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>A short name for logs ("raylib", "null").</summary>
    string Name { get; }

    /// <summary>True when sound really reaches a device.</summary>
    bool IsAvailable { get; }

    /// <summary>Opens the device; safe to call more than once.</summary>
    void Initialize();

    /// <summary>Prepares <paramref name="clip"/> for playing and returns its handle, or 0 when it cannot be played.</summary>
    int Upload(AudioClip clip);

    /// <summary>Starts the clip of <paramref name="clipHandle"/>; returns the new voice's id, or 0 when nothing started.</summary>
    int Play(int clipHandle, float volume, float pitch, bool loop);

    /// <summary>Changes a voice's volume.</summary>
    void SetVolume(int voice, float volume);

    /// <summary>Changes a voice's pitch.</summary>
    void SetPitch(int voice, float pitch);

    /// <summary>Stops a voice; its id is then dead.</summary>
    void Stop(int voice);

    /// <summary>True while the voice sounds (a looping voice until it is stopped).</summary>
    bool IsPlaying(int voice);

    /// <summary>Once per frame: feeds streams and retires finished voices.</summary>
    void Update(float deltaSeconds);
}
