namespace Dashline.Engine.Animation;

/// <summary>
/// An animator's place in its controller: the current state and its time, the state it is fading from (or a frozen
/// pose, when a transition interrupted a cross-fade), and the transitions. Each update advances the current state
/// (and the faded one), calling the events crossed; then tries the transitions from any state first (they may
/// interrupt a cross-fade), then, when no cross-fade runs, the current state's own, in the order added; the first that
/// passes starts, consuming the triggers its conditions use. Every jump to a state counts a new generation, so that
/// work begun for the old state (the rest of its events) stops.
/// </summary>
internal sealed class AnimatorStateMachine
{
    private readonly Animator _owner;
    private readonly AnimatorParameters _parameters;
    private readonly AnimationEventDispatcher _events;
    private readonly AnimatorPoseBinding _pose;
    private AnimatorPlayback _current;
    private AnimatorPlayback _previous;

    // The last try of the transitions, when each one it tried failed on an unset trigger or bool, or can never fire:
    // until an int, bool or trigger changes (or the state, the fade, the controller or a transition does) the next
    // try fails the same way, whatever the time.
    private bool _quietKnown;
    private AnimatorState? _quietState;
    private AnimatorController? _quietController;
    private int _quietControllerVersion;
    private int _quietInts;
    private int _quietEdits;
    private int _quietGeneration;
    private int _quietAnyCount;
    private int _quietOwnCount;
    private bool _quietFading;

    public AnimatorStateMachine(Animator owner, AnimatorParameters parameters, AnimationEventDispatcher events, AnimatorPoseBinding pose)
    {
        _owner = owner;
        _parameters = parameters;
        _events = events;
        _pose = pose;
    }

    /// <summary>The current state (the one faded to during a cross-fade).</summary>
    public ref readonly AnimatorPlayback Current => ref _current;

    /// <summary>The state faded from (none when fading from a frozen pose).</summary>
    public ref readonly AnimatorPlayback Previous => ref _previous;

    /// <summary>True during a cross-fade.</summary>
    public bool IsFading { get; private set; }

    /// <summary>True when the cross-fade starts from the pose frozen when it interrupted another one.</summary>
    public bool FadesFromFrozen { get; private set; }

    /// <summary>Weight of the current state in the cross-fade: elapsed time over its duration, 0 to 1.</summary>
    public float FadeWeight => FadeDuration > 0f ? Math.Clamp(FadeElapsed / FadeDuration, 0f, 1f) : 1f;

    /// <summary>Grows at every jump to a state.</summary>
    public int Generation { get; private set; }

    private float FadeElapsed { get; set; }

    private float FadeDuration { get; set; }

    /// <summary>Leaves every state (a new controller): nothing plays until <see cref="EnterDefaultState"/>.</summary>
    public void Restart()
    {
        _current = default;
        _previous = default;
        IsFading = false;
        Generation++;
    }

    /// <summary>Starts the default state of <paramref name="c"/> (its first state when none is set), if it has one.</summary>
    public void EnterDefaultState(AnimatorController? c)
    {
        var state = c?.DefaultState ?? (c is not null && c.States.Count > 0 ? c.States[0] : null);
        if (state is not null)
        {
            _current = new AnimatorPlayback(state, 0f);
        }
    }

    /// <summary>Jumps to <paramref name="state"/> at <paramref name="normalizedTime"/> without a cross-fade.</summary>
    public void Play(AnimatorState state, float normalizedTime)
    {
        _current = new AnimatorPlayback(state, normalizedTime);
        IsFading = false;
        Generation++;
    }

    /// <summary>Advances the current state by <paramref name="dt"/> seconds, calling the events crossed.</summary>
    public void AdvanceCurrent(float dt, int generation) => Advance(ref _current, dt, generation);

    /// <summary>Advances the cross-fade (and the state faded from) by <paramref name="dt"/> seconds; it ends when its time is up.</summary>
    public void AdvanceFade(float dt, int generation)
    {
        if (!FadesFromFrozen)
        {
            Advance(ref _previous, dt, generation);
        }

        FadeElapsed += MathF.Abs(dt);
        if (FadeElapsed >= FadeDuration)
        {
            IsFading = false;
            _previous = default;
        }
    }

    /// <summary>True when the current state has nothing to play or leave for (a trap's timer state): only its clock runs.</summary>
    public bool IsStill(AnimatorController c)
    {
        var state = _current.State!;
        return state.Clip is null && state.BlendMotionList.Count == 0 && state.TransitionList.Count == 0 && c.AnyStateTransitionList.Count == 0;
    }

    /// <summary>Tries the transitions for the current state's time having gone from <paramref name="before"/> to <paramref name="after"/>.</summary>
    public void TryTransitions(AnimatorController c, float before, float after)
    {
        var current = _current.State!;
        var any = c.AnyStateTransitionList;
        var own = current.TransitionList;
        int ints = _parameters.IntsVersion;
        int edits = AnimatorStateTransition.Edits;
        if (_quietKnown && ReferenceEquals(_quietState, current) && ReferenceEquals(_quietController, c)
            && _quietControllerVersion == c.Version && _quietInts == ints && _quietEdits == edits
            && _quietGeneration == Generation && _quietFading == IsFading && _quietAnyCount == any.Count
            && _quietOwnCount == own.Count)
        {
            return;
        }

        _quietKnown = false;
        bool timeless = true;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if ((t.Destination != current || t.CanTransitionToSelf) && Passes(c, t, current, before, after, ref timeless))
            {
                Start(c, t);
                return;
            }
        }

        if (!IsFading)
        {
            for (int i = 0; i < own.Count; i++)
            {
                if (Passes(c, own[i], current, before, after, ref timeless))
                {
                    Start(c, own[i]);
                    return;
                }
            }
        }

        if (timeless)
        {
            _quietKnown = true;
            _quietState = current;
            _quietController = c;
            _quietControllerVersion = c.Version;
            _quietInts = ints;
            _quietEdits = edits;
            _quietGeneration = Generation;
            _quietFading = IsFading;
            _quietAnyCount = any.Count;
            _quietOwnCount = own.Count;
        }
    }

    /// <summary>The two blend motions of <paramref name="state"/> around its parameter's value, and the weight of the second.</summary>
    public void Bracket(AnimatorState state, out int first, out int second, out float weight)
    {
        var motions = state.BlendMotionList;
        float v = BlendValue(state);
        first = 0;
        second = 0;
        weight = 0f;
        if (motions.Count == 1 || v <= motions[0].Threshold)
        {
            return;
        }

        if (v >= motions[^1].Threshold)
        {
            first = second = motions.Count - 1;
            return;
        }

        int k = 0;
        while (k < motions.Count - 2 && v > motions[k + 1].Threshold)
        {
            k++;
        }

        first = k;
        second = k + 1;
        float span = motions[k + 1].Threshold - motions[k].Threshold;
        weight = span > 1e-6f ? (v - motions[k].Threshold) / span : 0f;
    }

    private void Advance(ref AnimatorPlayback p, float dt, int generation)
    {
        var state = p.State;
        if (state is null)
        {
            return;
        }

        // A blend's cycle is as long as its motions' weighted by the parameter, and it calls the events of the motion
        // that weighs most.
        float cycle;
        AnimationClip? clip;
        var motions = state.BlendMotionList;
        if (motions.Count == 0)
        {
            cycle = state.CycleLength;
            clip = state.Clip;
        }
        else
        {
            Bracket(state, out int a, out int b, out float w);
            cycle = motions[a].Clip.Length + ((motions[b].Clip.Length - motions[a].Clip.Length) * w);
            clip = motions[w < 0.5f ? a : b].Clip;
        }

        float before = p.Time;
        float after = before + (dt * state.Speed / cycle);
        bool inclusive = p.Fresh;
        p.Fresh = false;
        p.Time = after;
        if (clip is not null && clip.EventList.Count > 0 && after >= before)
        {
            _events.FireCrossed(this, clip, state.IsLooping, before, after, inclusive, generation);
        }
    }

    // Clears timeless when the answer may change with the time or a float parameter alone.
    private bool Passes(AnimatorController c, AnimatorStateTransition t, AnimatorState source, float before, float after, ref bool timeless)
    {
        var conditions = t.ConditionList;
        if (conditions.Count == 0 && !t.HasExitTime)
        {
            return false;
        }

        // Most transitions wait on a trigger or bool: an unset one fails the whole test at the cost of one read.
        ParameterBinding? binding = null;
        var ints = _parameters.Ints;
        if (conditions.Count > 0)
        {
            binding = t.BindConditions(c);
            if (binding.Gate >= 0 && ints[binding.Gate] == 0)
            {
                return false;
            }
        }

        timeless = false;

        if (t.HasExitTime)
        {
            float e = t.ExitTime;
            bool reached = source.IsLooping && e < 1f
                ? MathF.Floor(after - e) > MathF.Floor(before - e)
                : after >= e;
            if (!reached)
            {
                return false;
            }
        }

        if (binding is null)
        {
            return true;
        }

        for (int i = 0; i < conditions.Count; i++)
        {
            if (!_parameters.Check(conditions[i], binding.Indices[i], binding.Types[i]))
            {
                return false;
            }
        }

        return true;
    }

    private void Start(AnimatorController c, AnimatorStateTransition t)
    {
        var conditions = t.ConditionList;
        for (int k = 0; k < conditions.Count; k++)
        {
            if (conditions[k].Mode == AnimatorConditionMode.If)
            {
                int i = c.IndexOfParameter(conditions[k].Parameter);
                if (i >= 0 && c.ParameterType(i) == AnimatorParameterType.Trigger)
                {
                    _parameters.SetInt(i, 0);
                }
            }
        }

        if (t.Duration > 0f)
        {
            // Interrupting a cross-fade fades on from the pose last shown, so nothing jumps.
            if (IsFading)
            {
                _pose.FreezeShownPose();
                FadesFromFrozen = true;
                _previous = default;
            }
            else
            {
                _previous = _current;
                FadesFromFrozen = false;
            }

            IsFading = true;
            FadeElapsed = 0f;
            FadeDuration = t.Duration;
        }
        else
        {
            IsFading = false;
            _previous = default;
        }

        _current = new AnimatorPlayback(t.Destination, t.Offset);
        Generation++;
    }

    private float BlendValue(AnimatorState state)
    {
        var c = _owner.Controller;
        if (c is null)
        {
            return 0f;
        }

        int i = state.BlendParameterIndex(c, out var type);
        return i < 0 ? 0f : _parameters.BlendValue(i, type);
    }
}
