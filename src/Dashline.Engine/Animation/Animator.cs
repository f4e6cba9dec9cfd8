using System.Numerics;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the bones of its object: the descendant objects (not the object
/// itself), matched by name, the first one depth first when names repeat. A clip's offsets are applied after each
/// bone's rest pose, captured when the bones are bound (at the first update, after <see cref="Rebind"/> and after a
/// controller swap); bones no clip has touched are left alone.
/// <para>
/// Every frame, after the frame updates and timed sequences (before the late updates), the animator: advances the
/// current state (and the state it is fading from) and calls the animation events crossed, also when a long frame
/// jumps past them or past several loops; then tries the transitions: those from any state first (they may interrupt
/// a cross-fade), then, when no cross-fade is running, the current state's own, in the order added; the first that
/// passes starts, consuming the triggers its conditions use; then blends and applies the pose.
/// A cross-fade weights the new state by elapsed time over the transition's duration, linearly from 0 to 1.
/// </para>
/// <para>
/// Parameter reads and writes by name allocate nothing, and neither do events: every event of the controller finds its
/// receivers when the bones are bound (again after a component is added or removed). Using a missing parameter, or one
/// of another kind, logs one warning per name and does nothing (reads give 0/false).
/// </para>
/// </summary>
public sealed class Animator : Component
{
    internal int SystemIndex = -1;

    private readonly AnimatorParameters _parameters;
    private readonly AnimationEventDispatcher _events;
    private readonly AnimatorPoseBinding _pose = new();
    private readonly AnimatorStateMachine _machine;
    private AnimatorController? _controller;
    private HashSet<string>? _warned;

    /// <summary>Creates an animator with no controller.</summary>
    public Animator()
    {
        _parameters = new AnimatorParameters(this);
        _events = new AnimationEventDispatcher(this);
        _machine = new AnimatorStateMachine(this, _parameters, _events, _pose);
    }

    /// <summary>
    /// The state machine played. Assigning another one (at any time) keeps the values of parameters whose name and
    /// kind match, starts its default state, puts the bones back at rest and binds them again.
    /// </summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(value, _controller))
            {
                return;
            }

            var old = _controller;
            _controller = value;
            _parameters.Reset(value, old);
            _machine.Restart();
            _machine.EnterDefaultState(value);
            _pose.Unbind();
            _events.Clear();
        }
    }

    /// <summary>Playback speed of the whole animator (1 = normal).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>
    /// Whether the bones are posed while nothing is drawn (<see cref="World.Headless"/>). The default,
    /// <see cref="AnimatorCullingMode.CullUpdateTransforms"/>, leaves them alone there; states, their clocks, events and
    /// transitions run the same either way.
    /// </summary>
    public AnimatorCullingMode CullingMode { get; set; } = AnimatorCullingMode.CullUpdateTransforms;

    /// <summary>When true the animator runs on unscaled real time (it keeps moving while the game is slowed or paused).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Name of the current state (the one being faded to during a cross-fade), or an empty string.</summary>
    public string CurrentStateName => _machine.Current.State?.Name ?? string.Empty;

    /// <summary>
    /// Normalised time of the current state: 1 per cycle, growing past 1 (a looping state counts its loops, a
    /// non-looping one holds its last pose).
    /// </summary>
    public float NormalizedTime => _machine.Current.Time;

    /// <summary>True during a cross-fade.</summary>
    public bool IsInTransition => _machine.IsFading;

    /// <summary>True when the controller has a parameter named <paramref name="name"/>.</summary>
    public bool HasParameter(string name) => _controller is not null && _controller.IndexOfParameter(name) >= 0;

    /// <summary>Sets a trigger; it stays set until a transition uses it or <see cref="ResetTrigger"/> clears it.</summary>
    public void SetTrigger(string name)
    {
        int i = _parameters.IndexOf(_controller, name, AnimatorParameterType.Trigger);
        if (i >= 0)
        {
            _parameters.SetInt(i, 1);
        }
    }

    /// <summary>Clears a trigger.</summary>
    public void ResetTrigger(string name)
    {
        int i = _parameters.IndexOf(_controller, name, AnimatorParameterType.Trigger);
        if (i >= 0)
        {
            _parameters.SetInt(i, 0);
        }
    }

    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(string name, bool value)
    {
        int i = _parameters.IndexOf(_controller, name, AnimatorParameterType.Bool);
        if (i >= 0)
        {
            _parameters.SetInt(i, value ? 1 : 0);
        }
    }

    /// <summary>Reads a bool parameter, or whether a trigger is set (false when missing).</summary>
    public bool GetBool(string name)
    {
        int i = _parameters.IndexOf(_controller, name, AnimatorParameterType.Bool, AnimatorParameterType.Trigger);
        return i >= 0 && _parameters.Ints[i] != 0;
    }

    /// <summary>Sets an int parameter.</summary>
    public void SetInteger(string name, int value)
    {
        int i = _parameters.IndexOf(_controller, name, AnimatorParameterType.Int);
        if (i >= 0)
        {
            _parameters.SetInt(i, value);
        }
    }

    /// <summary>Reads an int parameter (0 when missing).</summary>
    public int GetInteger(string name)
    {
        int i = _parameters.IndexOf(_controller, name, AnimatorParameterType.Int);
        return i >= 0 ? _parameters.Ints[i] : 0;
    }

    /// <summary>Sets a float parameter.</summary>
    public void SetFloat(string name, float value)
    {
        int i = _parameters.IndexOf(_controller, name, AnimatorParameterType.Float);
        if (i >= 0)
        {
            _parameters.Floats[i] = value;
        }
    }

    /// <summary>Reads a float parameter (0 when missing).</summary>
    public float GetFloat(string name)
    {
        int i = _parameters.IndexOf(_controller, name, AnimatorParameterType.Float);
        return i >= 0 ? _parameters.Floats[i] : 0f;
    }

    /// <summary>
    /// Jumps to the state named <paramref name="stateName"/> at <paramref name="normalizedTime"/> (0 = its start,
    /// 1 = one cycle), without a cross-fade; it also restarts the current state. Events at the starting time fire at the
    /// next update. An unknown name logs a warning and changes nothing.
    /// </summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var c = _controller;
        if (c is null)
        {
            WarnOnce(stateName, $"Animator on '{Object.Name}' has no controller to play '{stateName}'.");
            return;
        }

        var state = c.FindState(stateName);
        if (state is null)
        {
            WarnOnce(stateName, $"Animator on '{Object.Name}': controller '{c.Name}' has no state '{stateName}'.");
            return;
        }

        _machine.Play(state, normalizedTime);
    }

    /// <summary>Puts the bones back at rest and binds them again at the next update (after rebuilding the figure).</summary>
    public void Rebind()
    {
        _pose.Unbind();
        _events.Clear();
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => AnimatorSystem.For(World).Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => World.GetSystem<AnimatorSystem>()?.Remove(this);

    /// <summary>One update of <paramref name="deltaTime"/> seconds: playback, events, transitions, pose.</summary>
    internal void Evaluate(float deltaTime)
    {
        var c = _controller;
        if (c is null)
        {
            return;
        }

        _parameters.Sync(c);
        if (_machine.Current.State is null)
        {
            _machine.EnterDefaultState(c);
            if (_machine.Current.State is null)
            {
                return;
            }
        }

        if (!_pose.IsBound)
        {
            _pose.Bind(Transform);
            _events.BindAll(c);
        }

        float dt = deltaTime * Speed;
        if (!float.IsFinite(dt))
        {
            dt = 0f;
        }

        // An event may swap the controller, rebind the figure or jump to another state: what was begun for the old
        // one stops there.
        int generation = _machine.Generation;
        float before = _machine.Current.Time;
        _machine.AdvanceCurrent(dt, generation);
        if (!ReferenceEquals(_controller, c) || !_pose.IsBound)
        {
            return;
        }

        if (_machine.Generation == generation && _machine.IsFading)
        {
            _machine.AdvanceFade(dt, generation);
        }

        if (!ReferenceEquals(_controller, c) || !_pose.IsBound)
        {
            return;
        }

        // A state with nothing to play or leave for (a trap's timer state) poses nothing: only its clock runs.
        if (!_machine.IsFading && _pose.AnimatedCount == 0 && _machine.IsStill(c))
        {
            return;
        }

        if (_machine.Generation == generation)
        {
            _machine.TryTransitions(c, before, _machine.Current.Time);
        }

        // Nobody sees the bones of a headless world: posing them is the most of an animator's work.
        if (CullingMode == AnimatorCullingMode.AlwaysAnimate || !World.Headless)
        {
            _pose.SampleAndApply(_machine);
        }
    }

    /// <summary>Logs <paramref name="message"/> the first time <paramref name="key"/> comes up on this animator.</summary>
    internal void WarnOnce(string key, string message)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(key ?? string.Empty))
        {
            Log.Warn(message);
        }
    }
}
