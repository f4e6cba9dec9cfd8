/*
 * Tests sound playback and its settings in a small world with a silent output, an in-memory
 * preference store and a mixer with a Music and an Effects group. Manager and Toggle create the
 * objects under test, frames are then run by hand, and results are read from the mixer, the
 * preferences, the log or the output's voices. Toggles are given no mixer of their own, so the
 * toggle tests create the manager, which holds it, first. The last two tests drive animators
 * instead, to check sounds started by animation events and the start time of a state.
 */
using Dashline.Engine.Animation;
using Dashline.Engine.Audio;
using Dashline.Engine.Logging;
using Dashline.Engine.Prefs;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

namespace Dashline.Game.Tests.Presentation;

/// <summary>The sound manager, the sound toggles, animation-event sounds and animation start times.</summary>
public sealed class SoundTests : IDisposable
{
    /// <summary>
    /// The two colours differ, so the image's colour alone tells which state the toggle shows.
    /// </summary>
    private static readonly Color s_on = new(0.2f, 0.8f, 0.3f);
    private static readonly Color s_off = new(0.5f, 0.5f, 0.5f);

    private readonly MemoryPreferenceStore _prefs = new();
    private readonly MemoryLog _log = new();
    private readonly NullAudioOutput _output = new();
    private readonly World _world;
    private readonly AudioMixer _mixer = new();

    /// <summary>
    /// The test framework makes a new instance for each test case, so preferences, log, voices and
    /// mixer levels start fresh.
    /// </summary>
    public SoundTests()
    {
        _world = new World(prefs: _prefs, log: _log);
        AudioSystem.Install(_world, _output);
        // The exposed parameter has the same name as the toggle's settingName and preference key;
        // that shared name links a toggle to its group.
        _mixer.AddGroup("Music", exposedVolume: "Music");
        _mixer.AddGroup("Effects", exposedVolume: "Effects");
    }

    // Never written → on; 1 → on; anything else → off. A press flips it and stores 1 or 0.
    [Theory]
    [InlineData(null, true, 0f, false, 0)]
    [InlineData(1, true, 0f, false, 0)]
    [InlineData(0, false, -80f, true, 1)]
    [InlineData(2, false, -80f, true, 1)]
    public void Toggle_StartsFromTheStoredStateAndAPressFlipsAndStoresIt(int? stored, bool on, float decibels, bool onAfterPress, int storedAfterPress)
    {
        // For null the key is left unwritten, which is a different case from a stored 0.
        if (stored is int v)
        {
            _prefs.SetInt("Music", v);
        }

        Manager();
        var toggle = Toggle("Music");
        _world.Frame(0.02f);

        Assert.Equal(on, toggle.isActive);
        Assert.Equal(on ? s_on : s_off, toggle.targetImage!.Color);
        Assert.True(_mixer.GetFloat("Music", out float db));
        Assert.Equal(decibels, db);

        toggle.SetSettings();

        Assert.Equal(onAfterPress, toggle.isActive);
        Assert.Equal(storedAfterPress, _prefs.GetInt("Music"));
        // The level is read again because db still holds the value from before the press.
        _mixer.GetFloat("Music", out db);
        Assert.Equal(onAfterPress ? 0f : -80f, db);
    }

    [Fact]
    public void Toggle_TwoPresses_ReturnStateKeyAndMixerToTheirFirstValues()
    {
        _prefs.SetInt("Effects", 1);
        Manager();
        var toggle = Toggle("Effects");
        _world.Frame(0.02f);

        toggle.SetSettings();
        toggle.SetSettings();

        Assert.True(toggle.isActive);
        Assert.Equal(1, _prefs.GetInt("Effects"));
        _mixer.GetFloat("Effects", out float db);
        Assert.Equal(0f, db);
        Assert.Equal(s_on, toggle.targetImage!.Color);
    }

    [Fact]
    public void Toggle_Off_SilencesTheSourcesRoutedThroughItsGroupOnly()
    {
        var manager = Manager();
        var music = Toggle("Music");
        _world.Frame(0.02f);
        // Both clips last far longer than the 0.02 s frames, so both voices are still sounding
        // when their volumes are read.
        manager.Music!.Clip = Clip("loop", 5f);
        manager.Music.Play();
        manager.PlaySound(Clip("tick", 1f));

        music.SetSettings();
        _world.Frame(0.02f);

        var volumes = Voices();
        // Volumes are sorted, so the order of the voices does not matter. The muted voice must be
        // exactly 0: plain conversion of -80 dB would give 0.0001 and fail.
        Assert.Equal(new[] { 0f, 1f }, volumes.Order());
    }

    [Fact]
    public void Toggle_NameThatIsNoParameter_OnlyChangesLookAndKey()
    {
        Manager();
        var toggle = Toggle("Voices");
        _world.Frame(0.02f);

        toggle.SetSettings();

        // The key was unwritten, so the toggle starts on and one press stores 0, although the
        // mixer has no parameter called "Voices".
        Assert.Equal(0, _prefs.GetInt("Voices"));
        Assert.Equal(s_off, toggle.targetImage!.Color);
        Assert.False(_mixer.GetFloat("Voices", out _));
    }

    [Fact]
    public void PlaySound_TwoInOneFrame_BothSound()
    {
        var manager = Manager();

        manager.PlaySound(manager.win);
        manager.PlaySound(manager.lost);
        _world.Frame(0.02f);

        // Two voices show that the second clip does not cut off the first, though both go through
        // the same manager in one frame.
        Assert.Equal(2, _output.VoiceCount);
    }

    [Fact]
    public void SoundManager_MostRecentIsTheInstanceAndNoneOutlivesItsObject()
    {
        Manager();
        var second = Manager();

        Assert.Same(second, SoundManager.instance);
        _world.Destroy(second.Object);
        _world.Frame(0.02f);
        // The first manager still exists here, so destroying the current instance leaves null and
        // does not fall back to an older one.
        Assert.Null(SoundManager.instance);
    }

    [Fact]
    public void AnimationEvents_PlayTheirClipBesideTheMainSoundAndABadIndexIsLoggedOnce()
    {
        var clips = new AudioClip?[] { Clip("step", 0.3f), Clip("jump", 0.3f) };
        var obj = _world.CreateObject("Runner", o =>
        {
            o.AddComponent<AudioSource>().Clip = Clip("thud", 1f);
            o.AddComponent<PlaySoundAnimEvent>().clips = clips;
            var controller = new AnimatorController("Steps");
            var clip = new AnimationClip("Run", 0.5f, true);
            clip.AddEvent(new AnimationEvent(0.1f, nameof(PlaySoundAnimEvent.PlaySoundFromArray), 0));
            clip.AddEvent(new AnimationEvent(0.2f, nameof(PlaySoundAnimEvent.PlaySoundFromArray), 1));
            clip.AddEvent(new AnimationEvent(0.3f, nameof(PlaySoundAnimEvent.PlaySound)));
            // Index 7 lies outside the array of two clips, which makes this the event that must be
            // logged.
            clip.AddEvent(new AnimationEvent(0.4f, nameof(PlaySoundAnimEvent.PlaySoundFromArray), 7));
            controller.AddState("Run", clip);
            o.AddComponent<Animator>().Controller = controller;
        });

        // 50 frames of 0.02 s cover 1 s, two rounds of the 0.5 s loop. The bad index thus comes up
        // in both rounds, yet a single warning is expected.
        for (int i = 0; i < 50; i++)
        {
            _world.Frame(0.02f);
        }

        Assert.True(obj.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Single(_log.Lines, l => l.StartsWith("WARN", StringComparison.Ordinal));
        // The three uploads are step, jump and thud; playing them again in the second round must
        // not upload them again.
        Assert.Equal(3, _output.UploadCount);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(0.75f)]
    public void AnimationTime_StartsTheActionStateAtItsPointOfTheCycle(float start)
    {
        Animator? animator = null;
        _world.CreateObject("Spinner", o =>
        {
            var controller = new AnimatorController("Spin");
            controller.AddState("Idle");
            controller.AddState("Action", new AnimationClip("Spin", 2f, true));
            // Idle is made the default so that being in Action can be credited to AnimationTime
            // and not to the controller's own start.
            controller.DefaultState = controller.FindState("Idle");
            animator = o.AddComponent<Animator>();
            animator.Controller = controller;
            o.AddComponent<AnimationTime>().startTime = start;
        });

        // No frame has run yet, so the state must be set while the object is created. A start of
        // 0.25 in the 2 s clip means 0.5 s into it.
        Assert.Equal("Action", animator!.CurrentStateName);
        Assert.Equal(start, animator.NormalizedTime, 3);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Makes a silent clip at 8000 samples per second, so 1 s is an array of 8000 zeros.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 8000)], 8000);

    private List<float> Voices()
    {
        var volumes = new List<float>();
        // Tries the ids 1 to 99 and skips those without a voice; a test must stay within that
        // range for its voices to be seen.
        for (int id = 1; id < 100; id++)
        {
            if (_output.TryGetVoice(id, out _, out float volume))
            {
                volumes.Add(volume);
            }
        }

        return volumes;
    }

    private SoundManager Manager()
    {
        SoundManager? manager = null;
        _world.CreateObject("Sound Manager", o =>
        {
            manager = o.AddComponent<SoundManager>();
            manager.mainMixer = _mixer;
            // Each source is a child of the manager's object and is routed to its own group, which
            // lets one toggle mute music without touching effects.
            var sfx = _world.CreateObject("SFX", o.Transform).AddComponent<AudioSource>();
            sfx.MixerGroup = _mixer.FindGroup("Effects");
            var music = _world.CreateObject("Music", o.Transform).AddComponent<AudioSource>();
            music.MixerGroup = _mixer.FindGroup("Music");
            manager.SFX = sfx;
            manager.Music = music;
            manager.win = Clip("win", 1f);
            manager.lost = Clip("lost", 1f);
        });
        return manager!;
    }

    private UISettings Toggle(string name)
    {
        UISettings? toggle = null;
        _world.CreateObject(name + " Toggle", o =>
        {
            toggle = o.AddComponent<UISettings>();
            toggle.targetImage = o.AddComponent<UiImage>();
            toggle.activeColor = s_on;
            toggle.inactiveColor = s_off;
            toggle.settingName = name;
        });
        return toggle!;
    }
}
