/*
 * Plays the race scene "lvl02" with autoplay on and checks which clips start and how loud they
 * sound. Race builds a world around a RecordingOutput, Run advances it in frames of 1/60 s, and
 * the tests then read the output's Played counts and Voices table. The recorder forwards its work
 * to a NullAudioOutput, which decides voice ids and when a voice has ended. Stored toggles must be
 * in the preference store before Race is called, because the scene is loaded there.
 */
using Dashline.Engine.Audio;
using Dashline.Engine.Logging;
using Dashline.Engine.Prefs;
using Dashline.Engine.Randomness;
using Dashline.Engine.Scenes;
using Dashline.Game.Levels;

namespace Dashline.Game.Tests.Presentation;

/// <summary>A shipped race played by the bot: what the player hears, and the two toggles silencing it.</summary>
public sealed class RaceSoundsTests
{
    [Fact]
    public void Race_PlaysCountdownMusicStepsJumpsKnockDownsAndTheEnd()
    {
        var output = new RecordingOutput();
        using var world = Race(output, new MemoryPreferenceStore());

        // 62 s makes 3720 frames, enough for the race to reach the win sting and the coin count
        // that follows it.
        Run(world, 62f);

        foreach (var sound in new[] { "Beep", "Go", "MusicLoop", "Footstep", "Whoosh", "Hit", "GetUp", "WinSting", "CoinTick" })
        {
            Assert.True(output.Played.ContainsKey(sound), $"never heard {sound}; heard {string.Join(", ", output.Played.Keys)}");
        }

        // Every step of the 65-coin count ticks.
        Assert.Equal(13, output.Played["CoinTick"]);
    }

    [Fact]
    public void TogglesStoredOff_SilenceMusicAndEffectsFromTheStart_AndAPressBringsEffectsBack()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("Music", 0);
        prefs.SetInt("Effects", 0);
        var output = new RecordingOutput();
        using var world = Race(output, prefs);

        Run(world, 8f);
        // Played counts starts at whatever volume, so this shows that switched-off effects are
        // still started and are silent through volume 0, not through a missing Play call.
        Assert.True(output.Played.ContainsKey("Footstep"));
        Assert.All(output.Voices.Values, v => Assert.Equal(0f, v.Volume));

        var effects = world.FindObjectsOfType<UISettings>().Single(s => s.settingName == "Effects");
        effects.SetSettings();
        Run(world, 0.5f);

        Assert.Equal(1, prefs.GetInt("Effects"));
        Assert.Contains(output.Voices.Values, v => v.Clip == "Footstep" && v.Volume > 0f);
        Assert.All(output.Voices.Values.Where(v => v.Clip == "MusicLoop"), v => Assert.Equal(0f, v.Volume));
    }

    private static World Race(IAudioOutput output, IPreferenceStore prefs)
    {
        // The fixed seed makes the bot's race draw the same random numbers in each run.
        var world = new World(random: new GameRandom(5), prefs: prefs, log: new MemoryLog()) { Resources = TempAssets.Shipped };
        AudioSystem.Install(world, output);
        LevelScenes.Register(world);
        RaceSceneHooks.Install(world, autoplay: true);
        // The scene is looked up by name, so it must be registered first; audio and hooks are in
        // place before it loads.
        world.LoadSceneNow(world.Scenes.IndexOf("lvl02"));
        return world;
    }

    private static void Run(World world, float seconds)
    {
        for (int i = 0; i < seconds * 60f; i++)
        {
            world.Frame(1f / 60f);
        }
    }

    /// <summary>A silent output that remembers how often each clip started and the voices sounding now.</summary>
    private sealed class RecordingOutput : IAudioOutput
    {
        private readonly NullAudioOutput _inner = new();
        private readonly List<AudioClip> _clips = new();

        public Dictionary<string, int> Played { get; } = new();

        public Dictionary<int, (string Clip, float Volume)> Voices { get; } = new();

        public string Name => "recording";

        public bool IsAvailable => false;

        public void Initialize() => _inner.Initialize();

        public int Upload(AudioClip clip)
        {
            _clips.Add(clip);
            return _inner.Upload(clip);
        }

        public int Play(int clipHandle, float volume, float pitch, bool loop)
        {
            int voice = _inner.Play(clipHandle, volume, pitch, loop);
            // Handles count from 1 in upload order, so handle 1 is _clips[0].
            string name = _clips[clipHandle - 1].Name;
            Played[name] = Played.GetValueOrDefault(name) + 1;
            Voices[voice] = (name, volume);
            return voice;
        }

        public void SetVolume(int voice, float volume)
        {
            _inner.SetVolume(voice, volume);
            // A volume change for a voice that has been removed must not put it back in the table.
            if (Voices.TryGetValue(voice, out var v))
            {
                Voices[voice] = (v.Clip, volume);
            }
        }

        public void SetPitch(int voice, float pitch) => _inner.SetPitch(voice, pitch);

        public void Stop(int voice)
        {
            _inner.Stop(voice);
            Voices.Remove(voice);
        }

        public bool IsPlaying(int voice) => _inner.IsPlaying(voice);

        public void Update(float deltaSeconds)
        {
            _inner.Update(deltaSeconds);
            // The keys are copied first because entries are removed inside the loop; voices that
            // ended by themselves get no Stop call and are dropped here.
            foreach (int id in Voices.Keys.ToList())
            {
                if (!_inner.IsPlaying(id))
                {
                    Voices.Remove(id);
                }
            }
        }

        public void Dispose() => _inner.Dispose();
    }
}
