/*
 * Drives AudioSource components in a real World whose sound goes to a NullAudioOutput, which plays
 * nothing but keeps voices that can be queried. The constructor installs that output before a test
 * creates a source, and xUnit builds a new instance per test, so voice numbers and upload counts
 * start afresh. Tests start sounds, step the world with Frame and then read voices back from the
 * output. The last tests swap in no output at all, or one that fails to load clips.
 */
using Dashline.Engine.Audio;
using Dashline.Engine.Logging;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Tests.Audio;

public class AudioSourceTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly MemoryLog _log = new();
    private readonly World _world;
    private readonly NullAudioOutput _output = new();
    /// <summary>
    /// 2205 samples at 22050 Hz last 0.1 s, which is six frames of Dt. The frame counts in the
    /// tests below rest on this length.
    /// </summary>
    private readonly AudioClip _clip = new("beep", new float[2205], 22050);

    public AudioSourceTests()
    {
        _world = new World(log: _log);
        AudioSystem.Install(_world, _output);
    }

    public void Dispose() => _world.Dispose();

    private AudioSource NewSource()
    {
        var source = _world.CreateObject("Speaker").AddComponent<AudioSource>();
        source.Clip = _clip;
        return source;
    }

    /// <summary>
    /// Voices are numbered from 1 in the order they were started, so a test must know its order of
    /// Play calls. The assert makes a voice that has ended fail here with its number instead of
    /// yielding a meaningless volume.
    /// </summary>
    private float VolumeOf(int voice)
    {
        Assert.True(_output.TryGetVoice(voice, out _, out float volume), $"voice {voice} is not playing");
        return volume;
    }

    [Fact]
    public void MixerParameter_ReachesSourcesRoutedThroughItsGroup_WhilePlaying()
    {
        var mixer = new AudioMixer("Main");
        var music = mixer.AddGroup("Music", exposedVolume: "Music");
        var sfx = mixer.AddGroup("SFX", exposedVolume: "Sound");
        var song = NewSource();
        song.Loop = true;
        song.Volume = 0.5f;
        song.MixerGroup = music;
        var effects = NewSource();
        effects.Loop = true;
        effects.MixerGroup = sfx;
        song.Play();
        effects.Play();
        _world.Frame(Dt);
        Assert.Equal(2, _output.VoiceCount);

        Assert.Equal(0.5f, VolumeOf(1), 4);
        Assert.Equal(1f, VolumeOf(2), 4);

        // The parameter changes while the voice is running. One frame has to carry it to the
        // output without a restart, and a silent song still counts as playing.
        mixer.SetFloat("Music", -80f);
        _world.Frame(Dt);
        Assert.Equal(0f, VolumeOf(1));
        Assert.Equal(1f, VolumeOf(2), 4);
        Assert.True(song.IsPlaying);

        mixer.SetFloat("Music", -6.0206f);
        mixer.SetFloat("Sound", -20f);
        _world.Frame(Dt);
        // The source's own 0.5 times the group's 0.5 gives 0.25. The other source has volume 1, so
        // it shows its group's 0.1 unchanged.
        Assert.Equal(0.25f, VolumeOf(1), 4);
        Assert.Equal(0.1f, VolumeOf(2), 4);
    }

    [Fact]
    public void OneShots_OverlapAndNeverCutEachOtherOrTheMainSound()
    {
        var source = NewSource();
        source.Loop = true;
        source.Play();

        source.PlayOneShot(_clip);
        source.PlayOneShot(_clip, 0.5f);
        _world.Frame(Dt);
        // One voice for the main sound and one for each one-shot, though all three share a clip.
        Assert.Equal(3, _output.VoiceCount);

        source.PlayOneShot(_clip);
        Assert.Equal(4, _output.VoiceCount);

        // The 0.1 s clip ends; the looping main sound goes on.
        for (int i = 0; i < 10; i++)
        {
            // Ten frames are about 0.167 s, longer than the clip, so the three one-shots run out
            // and only the loop is left.
            _world.Frame(Dt);
        }

        Assert.Equal(1, _output.VoiceCount);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Play_RestartsTheMainSound_AndEndsAfterTheClip()
    {
        var source = NewSource();
        source.Play();
        // The second call replaces the first main voice, so the count stays at 1, unlike
        // PlayOneShot, which adds a voice.
        source.Play();
        Assert.Equal(1, _output.VoiceCount);
        Assert.True(source.IsPlaying);

        for (int i = 0; i < 7; i++)
        {
            // Seven frames are about 0.117 s, just past the end of the 0.1 s clip.
            _world.Frame(Dt);
        }

        Assert.False(source.IsPlaying);
        // Both plays share one upload, because the handle of a loaded clip is used again.
        Assert.Equal(1, _output.UploadCount);
    }

    [Fact]
    public void DisablingTheSourceOrDeactivatingItsObject_StopsItsSounds()
    {
        var source = NewSource();
        source.Loop = true;
        source.Play();
        source.PlayOneShot(_clip);

        // Disabling has to silence the loop and the one-shot at once, since no frame runs before
        // the count is read. A Play on the disabled source then starts nothing.
        source.Enabled = false;
        Assert.Equal(0, _output.VoiceCount);
        source.Play();
        Assert.Equal(0, _output.VoiceCount);

        source.Enabled = true;
        source.Play();
        source.Object.SetActive(false);
        Assert.Equal(0, _output.VoiceCount);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PlayOnAwake_StartsAtTheStartStep()
    {
        // The callback sets the clip and PlayOnAwake before the first frame, so they are in place
        // when the start step reads them.
        var source = _world.CreateObject("Music", o =>
        {
            var s = o.AddComponent<AudioSource>();
            s.Clip = _clip;
            s.Loop = true;
            s.PlayOnAwake = true;
        }).GetComponent<AudioSource>()!;

        _world.Frame(Dt);

        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void MuteAndVolume_ApplyToTheMainSoundAndOneShotsAlike()
    {
        var source = NewSource();
        source.Loop = true;
        source.Play();
        source.PlayOneShot(_clip, 0.5f);
        source.Volume = 0.8f;
        _world.Frame(Dt);
        Assert.Equal(0.8f, VolumeOf(1), 4);
        // One-shot scale 0.5 times source volume 0.8 gives 0.4. The volume was lowered after both
        // sounds had started, so running voices must follow it.
        Assert.Equal(0.4f, VolumeOf(2), 4);

        source.Mute = true;
        _world.Frame(Dt);
        // Muting keeps the voice alive at volume 0; had it been stopped, VolumeOf would fail on
        // its assert.
        Assert.Equal(0f, VolumeOf(1));
    }

    [Fact]
    public void Headless_WithoutAnInstalledOutput_NothingCrashes()
    {
        // This world never gets an Install call. The steps cover Stop before any Play, a null
        // clip, encoded bytes that are no real sound and a source whose object is destroyed.
        using var world = new World();
        var source = world.CreateObject("S").AddComponent<AudioSource>();
        source.Stop();
        source.Play();
        source.PlayOneShot(null);
        source.Clip = AudioClip.FromEncoded([1, 2, 3], ".ogg", "broken");
        source.Play();
        source.PlayOneShot(TestClips.Beep("Hit"));
        AudioSystem.Of(world).PlayOneShot(TestClips.Beep("Tick"));
        world.Frame(Dt);
        world.Destroy(source.Object);
        world.Frame(Dt);

        Assert.Equal("null", AudioSystem.Of(world).Output.Name);
        source.Stop();
    }

    [Fact]
    public void AnOutputThatFailsToLoadAClip_IsLoggedOnceAndStaysSilent()
    {
        var failing = new FailingOutput();
        // Replaces the output that the constructor installed, before the source plays anything.
        AudioSystem.Install(_world, failing);
        var source = NewSource();

        source.Play();
        source.PlayOneShot(_clip);
        _world.Frame(Dt);

        // The failure is remembered for the clip: the one-shot neither tries the upload again nor
        // logs a second line.
        Assert.Equal(1, failing.Uploads);
        Assert.Single(_log.Lines, l => l.Contains("could not be loaded"));
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Reports itself as available so that the audio system really tries to load clips. Upload
    /// counts the call before it throws, so a failed attempt is still seen.
    /// </summary>
    private sealed class FailingOutput : IAudioOutput
    {
        public int Uploads { get; private set; }

        public string Name => "failing";

        public bool IsAvailable => true;

        public void Initialize()
        {
        }

        public int Upload(AudioClip clip)
        {
            Uploads++;
            throw new InvalidOperationException("decoder said no");
        }

        public int Play(int clipHandle, float volume, float pitch, bool loop) => 0;

        public void SetVolume(int voice, float volume)
        {
        }

        public void SetPitch(int voice, float pitch)
        {
        }

        public void Stop(int voice)
        {
        }

        public bool IsPlaying(int voice) => false;

        public void Update(float deltaSeconds)
        {
        }

        public void Dispose()
        {
        }
    }
}
