using Dashline.Engine.Audio;
using Dashline.Engine.Scenes;
using Dashline.Game.Economy;

/// <summary>
/// The game's sound set-up: the shared mixer (groups "Music" and "Effects", each exposed under its own name for the
/// sound toggles), the clips every scene uses (made once per run from <see cref="GameSounds"/>), the runners' clip
/// list for their animation events, and the sound manager template of a scene.
/// </summary>
public static class GameAudio
{
    /// <summary>Index in <see cref="RunnerClips"/> of the left foot's step.</summary>
    public const int StepLeft = 0;

    /// <summary>Index in <see cref="RunnerClips"/> of the right foot's step.</summary>
    public const int StepRight = 1;

    /// <summary>Index in <see cref="RunnerClips"/> of the jump's whoosh.</summary>
    public const int JumpSound = 2;

    /// <summary>Index in <see cref="RunnerClips"/> of the ladder's clank.</summary>
    public const int LadderSound = 3;

    /// <summary>Index in <see cref="RunnerClips"/> of the get-up boing.</summary>
    public const int GetUpSound = 4;

    private static readonly Lazy<AudioClip?[]> s_runnerClips = new(() => new AudioClip?[]
    {
        GameSounds.Footstep(11), GameSounds.Footstep(12), GameSounds.Whoosh(5), GameSounds.LadderClank(3), GameSounds.GetUp(),
    });

    private static readonly Lazy<AudioClip> s_knockDown = new(() => GameSounds.Hit(7));
    private static readonly Lazy<AudioClip> s_coinTick = new(() => GameSounds.CoinTick());
    private static readonly Lazy<AudioClip> s_win = new(() => GameSounds.WinSting());
    private static readonly Lazy<AudioClip> s_lose = new(() => GameSounds.LoseSting());
    private static readonly Lazy<AudioClip> s_click = new(() => GameSounds.Click());
    private static readonly Lazy<AudioClip> s_swipe = new(() => GameSounds.Swipe());
    private static readonly Lazy<AudioClip> s_beep = new(() => GameSounds.Beep());
    private static readonly Lazy<AudioClip> s_go = new(() => GameSounds.Beep(go: true));
    private static readonly Lazy<AudioClip> s_raceMusic = new(() => GameSounds.MusicLoop(seed: 3, bars: 8, beatsPerMinute: 118f));
    private static readonly Lazy<AudioClip> s_menuMusic = new(() => GameSounds.MusicLoop(seed: 8, bars: 8, beatsPerMinute: 96f));

    // The mixer is an asset shared by every scene of a run: the toggles' last setting holds across scene loads.
    // Kept per thread, like the scene services, so worlds on several threads do not share one.
    [ThreadStatic]
    private static AudioMixer? t_mixer;

    /// <summary>The kinds of scene a sound manager serves, each with its own music loop.</summary>
    public enum SceneKind
    {
        /// <summary>A race or bonus level.</summary>
        Race = 0,

        /// <summary>A menu scene.</summary>
        Menu = 1,
    }

    /// <summary>The shared mixer; its exposed parameters are "Music" and "Effects".</summary>
    public static AudioMixer Mixer => t_mixer ??= CreateMixer();

    /// <summary>The group music plays through.</summary>
    public static AudioMixerGroup Music => Mixer.FindGroup(PreferenceKeys.MusicSetting)!;

    /// <summary>The group every sound effect plays through.</summary>
    public static AudioMixerGroup Effects => Mixer.FindGroup(PreferenceKeys.EffectsSetting)!;

    /// <summary>The runners' clips, addressed by the indices above from their animation events.</summary>
    public static AudioClip?[] RunnerClips => s_runnerClips.Value;

    /// <summary>A runner knocked down.</summary>
    public static AudioClip KnockDown => s_knockDown.Value;

    /// <summary>One step of a coin count.</summary>
    public static AudioClip CoinTick => s_coinTick.Value;

    /// <summary>A race won.</summary>
    public static AudioClip Win => s_win.Value;

    /// <summary>A race lost.</summary>
    public static AudioClip Lose => s_lose.Value;

    /// <summary>A button pressed.</summary>
    public static AudioClip Click => s_click.Value;

    /// <summary>A swipe through the shop.</summary>
    public static AudioClip Swipe => s_swipe.Value;

    /// <summary>A number of the start countdown.</summary>
    public static AudioClip Beep => s_beep.Value;

    /// <summary>The "GO" of the start countdown.</summary>
    public static AudioClip Go => s_go.Value;

    /// <summary>The music loop of <paramref name="kind"/>.</summary>
    public static AudioClip MusicFor(SceneKind kind) => kind == SceneKind.Menu ? s_menuMusic.Value : s_raceMusic.Value;

    /// <summary>
    /// A scene's sound manager: effects through "Effects", its kind's music loop playing from the start through
    /// "Music", the shared mixer, and the win and lose stings.
    /// </summary>
    public static Template SoundManagerTemplate(SceneKind kind) => new("Sound Manager", root =>
    {
        var world = root.World;
        var sfx = world.CreateObject("SFX", root.Transform).AddComponent<AudioSource>();
        sfx.MixerGroup = Effects;
        var music = world.CreateObject("Music", root.Transform).AddComponent<AudioSource>();
        music.MixerGroup = Music;
        music.Clip = MusicFor(kind);
        music.Loop = true;
        music.Volume = 0.55f;
        music.PlayOnAwake = true;
        var manager = root.AddComponent<SoundManager>();
        manager.SFX = sfx;
        manager.Music = music;
        manager.mainMixer = Mixer;
        manager.win = Win;
        manager.lost = Lose;
    });

    private static AudioMixer CreateMixer()
    {
        var mixer = new AudioMixer("Main Mixer");
        mixer.AddGroup(PreferenceKeys.MusicSetting, exposedVolume: PreferenceKeys.MusicSetting);
        mixer.AddGroup(PreferenceKeys.EffectsSetting, exposedVolume: PreferenceKeys.EffectsSetting);
        return mixer;
    }
}
