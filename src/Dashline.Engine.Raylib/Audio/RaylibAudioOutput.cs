using System.Runtime.InteropServices;
using Dashline.Engine.Audio;
using Dashline.Engine.Logging;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Dashline.Engine.Raylib.Audio;

/// <summary>
/// Sound through raylib's audio device. Each clip is uploaded once (sample clips as RIFF/WAVE bytes, encoded clips
/// as their own file bytes) into a sound; overlapping plays of one clip use sound aliases that share its samples,
/// up to <see cref="MaxVoicesPerClip"/> at once (then the oldest is cut). Looping voices are music streams so the
/// loop has no gap; they are fed in <see cref="Update"/>. When the device cannot be opened (no sound card, a server)
/// the output keeps the books of a <see cref="NullAudioOutput"/> instead: silent, never failing.
/// Create it after the window, call <see cref="Update"/> once per frame and dispose it before closing the window.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    /// <summary>The most voices one clip plays at once.</summary>
    public const int MaxVoicesPerClip = 12;

    private readonly ILog _log;
    private readonly List<ClipEntry> _clips = new();
    private readonly Dictionary<int, VoiceRef> _voices = new();
    private readonly List<int> _ended = new();
    private NullAudioOutput? _silent;
    private bool _initialized;
    private bool _openedDevice;
    private int _nextVoice;

    /// <summary>Creates the output; nothing opens until <see cref="Initialize"/>.</summary>
    public RaylibAudioOutput(ILog? log = null)
    {
        _log = log ?? NullLog.Instance;
    }

    /// <inheritdoc />
    public string Name => "raylib";

    /// <inheritdoc />
    public bool IsAvailable => _initialized && _silent is null;

    /// <inheritdoc />
    public void Initialize()
    {
        if (_initialized)
        {
            return;
        }

        _initialized = true;
        if (!Rl.IsAudioDeviceReady())
        {
            // Without a sound card both ALSA and raylib complain on stderr; the warning below says it once, in the
            // log. Only raylib's errors get through while the device opens, then its usual warnings again.
            AlsaErrorSilencer.TryInstall();
            Rl.SetTraceLogLevel(TraceLogLevel.Error);
            Rl.InitAudioDevice();
            Rl.SetTraceLogLevel(TraceLogLevel.Warning);
            _openedDevice = true;
        }

        if (!Rl.IsAudioDeviceReady())
        {
            _log.Warn("No audio device could be opened; the game runs silently.");
            _silent = new NullAudioOutput();
        }
    }

    /// <inheritdoc />
    public int Upload(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_silent is not null || !_initialized)
        {
            return (_silent ??= new NullAudioOutput()).Upload(clip);
        }

        string type = clip.IsEncoded ? clip.EncodedFileType : ".wav";
        byte[] bytes = clip.IsEncoded ? clip.EncodedBytes.ToArray() : clip.ToWav();
        var wave = Rl.LoadWaveFromMemory(type, bytes);
        if (!Rl.IsWaveValid(wave))
        {
            _log.Warn($"Audio clip '{clip.Name}' ({type}, {bytes.Length} bytes) did not decode.");
            return 0;
        }

        var sound = Rl.LoadSoundFromWave(wave);
        Rl.UnloadWave(wave);
        if (!Rl.IsSoundValid(sound))
        {
            _log.Warn($"Audio clip '{clip.Name}' could not be made into a sound.");
            return 0;
        }

        var entry = new ClipEntry(clip, type);
        entry.Slots.Add(new Slot { Sound = sound });
        _clips.Add(entry);
        return _clips.Count;
    }

    /// <inheritdoc />
    public int Play(int clipHandle, float volume, float pitch, bool loop)
    {
        if (_silent is not null)
        {
            return _silent.Play(clipHandle, volume, pitch, loop);
        }

        if (clipHandle <= 0 || clipHandle > _clips.Count)
        {
            return 0;
        }

        var entry = _clips[clipHandle - 1];
        return loop ? PlayLoop(entry, volume, pitch) : PlayOnce(entry, volume, pitch);
    }

    /// <inheritdoc />
    public void SetVolume(int voice, float volume)
    {
        if (_silent is not null)
        {
            _silent.SetVolume(voice, volume);
        }
        else if (_voices.TryGetValue(voice, out var v))
        {
            if (v.Music is not null)
            {
                Rl.SetMusicVolume(v.Music.Music, volume);
            }
            else if (v.Slot!.Voice == voice)
            {
                Rl.SetSoundVolume(v.Slot.Sound, volume);
            }
        }
    }

    /// <inheritdoc />
    public void SetPitch(int voice, float pitch)
    {
        if (_silent is not null)
        {
            _silent.SetPitch(voice, pitch);
        }
        else if (_voices.TryGetValue(voice, out var v))
        {
            if (v.Music is not null)
            {
                Rl.SetMusicPitch(v.Music.Music, pitch);
            }
            else if (v.Slot!.Voice == voice)
            {
                Rl.SetSoundPitch(v.Slot.Sound, pitch);
            }
        }
    }

    /// <inheritdoc />
    public void Stop(int voice)
    {
        if (_silent is not null)
        {
            _silent.Stop(voice);
            return;
        }

        if (!_voices.Remove(voice, out var v))
        {
            return;
        }

        if (v.Music is not null)
        {
            ReleaseMusic(v.Music);
        }
        else if (v.Slot!.Voice == voice)
        {
            Rl.StopSound(v.Slot.Sound);
            v.Slot.Voice = 0;
        }
    }

    /// <inheritdoc />
    public bool IsPlaying(int voice)
    {
        if (_silent is not null)
        {
            return _silent.IsPlaying(voice);
        }

        if (!_voices.TryGetValue(voice, out var v))
        {
            return false;
        }

        return v.Music is not null || (v.Slot!.Voice == voice && Rl.IsSoundPlaying(v.Slot.Sound));
    }

    /// <inheritdoc />
    public void Update(float deltaSeconds)
    {
        if (_silent is not null)
        {
            _silent.Update(deltaSeconds);
            return;
        }

        foreach (var pair in _voices)
        {
            var v = pair.Value;
            if (v.Music is not null)
            {
                Rl.UpdateMusicStream(v.Music.Music);
            }
            else if (v.Slot!.Voice != pair.Key || !Rl.IsSoundPlaying(v.Slot.Sound))
            {
                _ended.Add(pair.Key);
            }
        }

        for (int i = 0; i < _ended.Count; i++)
        {
            if (_voices.Remove(_ended[i], out var v) && v.Slot!.Voice == _ended[i])
            {
                v.Slot.Voice = 0;
            }
        }

        _ended.Clear();
    }

    /// <summary>Stops everything, unloads every sound and closes the device if this output opened it.</summary>
    public void Dispose()
    {
        if (!_initialized)
        {
            return;
        }

        foreach (var pair in _voices)
        {
            if (pair.Value.Music is not null)
            {
                ReleaseMusic(pair.Value.Music);
            }
        }

        _voices.Clear();
        for (int c = 0; c < _clips.Count; c++)
        {
            var slots = _clips[c].Slots;
            for (int i = slots.Count - 1; i >= 0; i--)
            {
                Rl.StopSound(slots[i].Sound);
                if (i == 0)
                {
                    Rl.UnloadSound(slots[i].Sound);
                }
                else
                {
                    Rl.UnloadSoundAlias(slots[i].Sound);
                }
            }
        }

        _clips.Clear();
        _silent?.Dispose();
        if (_openedDevice && Rl.IsAudioDeviceReady())
        {
            Rl.CloseAudioDevice();
        }

        _initialized = false;
    }

    private int PlayOnce(ClipEntry entry, float volume, float pitch)
    {
        // A free voice of this clip, else a new alias, else the one that started longest ago.
        Slot? slot = null;
        for (int i = 0; i < entry.Slots.Count; i++)
        {
            var s = entry.Slots[i];
            if (s.Voice == 0 || !Rl.IsSoundPlaying(s.Sound))
            {
                slot = s;
                break;
            }
        }

        if (slot is null && entry.Slots.Count < MaxVoicesPerClip)
        {
            slot = new Slot { Sound = Rl.LoadSoundAlias(entry.Slots[0].Sound) };
            entry.Slots.Add(slot);
        }

        if (slot is null)
        {
            slot = entry.Slots[0];
            for (int i = 1; i < entry.Slots.Count; i++)
            {
                if (entry.Slots[i].Voice < slot.Voice)
                {
                    slot = entry.Slots[i];
                }
            }

            Rl.StopSound(slot.Sound);
        }

        if (slot.Voice != 0)
        {
            _voices.Remove(slot.Voice);
        }

        int id = ++_nextVoice;
        slot.Voice = id;
        Rl.SetSoundVolume(slot.Sound, volume);
        Rl.SetSoundPitch(slot.Sound, pitch);
        Rl.PlaySound(slot.Sound);
        _voices[id] = new VoiceRef(slot, null);
        return id;
    }

    private int PlayLoop(ClipEntry entry, float volume, float pitch)
    {
        byte[] bytes = entry.Clip.IsEncoded ? entry.Clip.EncodedBytes.ToArray() : entry.Clip.ToWav();

        // The stream reads its file bytes while it plays: they live in native memory until the voice stops.
        var data = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(data, bytes.Length));
        Music music;
        using (var type = new Utf8Buffer(entry.FileType))
        {
            music = Rl.LoadMusicStreamFromMemory(type.Pointer, data, bytes.Length);
        }

        if (!Rl.IsMusicValid(music))
        {
            NativeMemory.Free(data);
            _log.Warn($"Audio clip '{entry.Clip.Name}' could not be streamed as a loop.");
            return 0;
        }

        music.Looping = true;
        Rl.SetMusicVolume(music, volume);
        Rl.SetMusicPitch(music, pitch);
        Rl.PlayMusicStream(music);
        int id = ++_nextVoice;
        _voices[id] = new VoiceRef(null, new MusicVoice(music, (nint)data));
        return id;
    }

    private static void ReleaseMusic(MusicVoice m)
    {
        Rl.StopMusicStream(m.Music);
        Rl.UnloadMusicStream(m.Music);
        NativeMemory.Free((void*)m.Data);
    }

    private sealed class ClipEntry(AudioClip clip, string fileType)
    {
        public AudioClip Clip { get; } = clip;

        public string FileType { get; } = fileType;

        public List<Slot> Slots { get; } = new(2);
    }

    private sealed class Slot
    {
        public Sound Sound;
        public int Voice;
    }

    private sealed record MusicVoice(Music Music, nint Data);

    private readonly record struct VoiceRef(Slot? Slot, MusicVoice? Music);

    /// <summary>A null-terminated UTF-8 copy of a short string for a native call.</summary>
    private readonly struct Utf8Buffer : IDisposable
    {
        private readonly byte* _p;

        public Utf8Buffer(string s)
        {
            int n = System.Text.Encoding.UTF8.GetByteCount(s);
            _p = (byte*)NativeMemory.Alloc((nuint)(n + 1));
            var span = new Span<byte>(_p, n + 1);
            System.Text.Encoding.UTF8.GetBytes(s, span);
            span[n] = 0;
        }

        public sbyte* Pointer => (sbyte*)_p;

        public void Dispose() => NativeMemory.Free(_p);
    }
}
