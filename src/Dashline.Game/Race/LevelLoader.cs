using System.Collections;
using Dashline.Engine.Animation;
using Dashline.Engine.Scenes;
using Dashline.Engine.Sequences;
using static Dashline.Game.Shared.GameNames;

/// <summary>
/// Moves the player from one scene to the next behind the transition screen: every scene that leads into a level
/// holds one, on the transition screen's object. An operation fires "Load" on <see cref="anim"/> (the screen
/// closes), waits <see cref="TransitionSeconds"/> of game time and loads the scene by build index. One transition
/// at a time: a second request while one runs (a button pressed twice) is ignored, so the player never sees two loads.
/// The most recently created loader is <see cref="instance"/> (per thread; the next scene brings its own).
/// </summary>
public sealed class LevelLoader : Component
{
    /// <summary>Seconds between "Load" and the scene load.</summary>
    public const float TransitionSeconds = 0.5f;

    private static readonly WaitForSeconds s_wait = new(TransitionSeconds);

    [ThreadStatic]
    private static LevelLoader? t_instance;

    /// <summary>Build indices of the race scenes, both ends included.</summary>
    public Range raceScenes = new();

    /// <summary>Build indices of the bonus scenes; no operation reads it.</summary>
    public Range bonusScenes = new();

    /// <summary>The transition screen's animation controller, with the trigger "Load".</summary>
    public Animator? anim;

    /// <summary>The build index <see cref="PlaySelectedLevel"/> loads; set with the scene, never by code.</summary>
    public int selectedLevelID;

    private int _loading = -1;

    /// <summary>The current scene's loader, or null.</summary>
    public static LevelLoader? instance => t_instance is { IsDestroyed: false } live && !live.Object.IsDestroyed ? live : null;

    /// <summary>The build index being loaded, or -1 while no transition runs.</summary>
    public int Loading => _loading;

    /// <summary>Loads the scene with build index <paramref name="index"/> behind the transition.</summary>
    public void LoadLevel(int index) => Transition(index);

    /// <summary>Loads a race scene drawn uniformly from <see cref="raceScenes"/>, both ends included, behind the transition.</summary>
    public void LoadGame()
    {
        if (_loading >= 0)
        {
            Log.Info($"A scene load (#{_loading}) is already on its way; the new request is ignored.");
            return;
        }

        Transition(Random.Range(raceScenes.first, raceScenes.last + 1));
    }

    /// <summary>Loads the scene with build index <see cref="selectedLevelID"/> behind the transition.</summary>
    public void PlaySelectedLevel() => Transition(selectedLevelID);

    /// <inheritdoc />
    protected override void Awake()
    {
        t_instance = this;
        anim ??= GetComponent<Animator>();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (t_instance == this)
        {
            t_instance = null;
        }
    }

    private void Transition(int index)
    {
        if (_loading >= 0)
        {
            Log.Info($"A scene load (#{_loading}) is already on its way; the new request for #{index} is ignored.");
            return;
        }

        _loading = index;
        StartSequence(Run(index));
    }

    private IEnumerator Run(int index)
    {
        anim?.SetTrigger(AnimatorParameters.Load);
        yield return s_wait;
        if (index < 0 || index >= World.Scenes.Count)
        {
            // A control bound to a scene that is not in the build: say so and open the screen again.
            Log.Error($"No scene at build index {index} (the build has {World.Scenes.Count}); staying in '{World.ActiveSceneName}'.");
            _loading = -1;
            anim?.SetTrigger(AnimatorParameters.Reveal);
            yield break;
        }

        World.LoadScene(index);
    }

    /// <summary>An inclusive range of scene build indices.</summary>
    public sealed class Range
    {
        /// <summary>The first build index.</summary>
        public int first;

        /// <summary>The last build index (included).</summary>
        public int last;

        /// <summary>An empty-looking range (0, 0); set both fields.</summary>
        public Range()
        {
        }

        /// <summary>The range from <paramref name="first"/> to <paramref name="last"/>, both included.</summary>
        public Range(int first, int last)
        {
            this.first = first;
            this.last = last;
        }
    }
}
