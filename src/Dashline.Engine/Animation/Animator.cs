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
/// Parameter reads and writes by name allocate nothing, and neither do events: every event of the controller is
/// bound to its receivers when the bones are bound (again after a component is added or removed). Using a missing parameter, or one of another kind, logs one
/// warning per name and does nothing (reads give 0/false).
/// </para>
/// </summary>
public sealed class Animator : Component
{
    private const int MaxLoopsPerFrame = 64;

    internal int SystemIndex = -1;

    private readonly Dictionary<AnimationEvent, BoundEventCall[]> _eventCalls = new(ReferenceEqualityComparer.Instance);
    private AnimatorController? _controller;
    private int _controllerVersion = -1;
    private float[] _floats = Array.Empty<float>();
    private int[] _ints = Array.Empty<int>();
    private Playback _current;
    private Playback _previous;
    private bool _fading;
    private bool _fadeFromFrozen;
    private float _fadeElapsed;
    private float _fadeDuration;
    private int _generation;
    private bool _bound;
    private Transform[] _bones = Array.Empty<Transform>();
    private Quaternion[] _restRotations = Array.Empty<Quaternion>();
    private Vector3[] _restPositions = Array.Empty<Vector3>();
    private bool[] _animated = Array.Empty<bool>();
    private int[] _animatedBones = Array.Empty<int>();
    private int _animatedCount;
    private AnimationPose? _poseCurrent;
    private AnimationPose? _posePrevious;
    private AnimationPose? _blendA;
    private AnimationPose? _blendB;
    private AnimationPose? _output;
    private AnimationPose? _frozen;
    private int _eventComponentCount = -1;
    private HashSet<string>? _warned;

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
            var oldFloats = _floats;
            var oldInts = _ints;
            _controller = value;
            _controllerVersion = -1;
            _floats = Array.Empty<float>();
            _ints = Array.Empty<int>();
            EnsureVersion();
            if (old is not null && value is not null)
            {
                var ps = value.Parameters;
                for (int i = 0; i < ps.Count; i++)
                {
                    int j = old.IndexOfParameter(ps[i].Name);
                    if (j >= 0 && old.Parameters[j].Type == ps[i].Type)
                    {
                        _floats[i] = oldFloats[j];
                        _ints[i] = oldInts[j];
                    }
                }
            }

            _current = default;
            _previous = default;
            _fading = false;
            _generation++;
            EnterDefaultState();
            RestoreRestPose();
            _bound = false;
            _eventCalls.Clear();
        }
    }

    /// <summary>Playback speed of the whole animator (1 = normal).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>When true the animator runs on unscaled real time (it keeps moving while the game is slowed or paused).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Name of the current state (the one being faded to during a cross-fade), or an empty string.</summary>
    public string CurrentStateName => _current.State?.Name ?? string.Empty;

    /// <summary>
    /// Normalised time of the current state: 1 per cycle, growing past 1 (a looping state counts its loops, a
    /// non-looping one holds its last pose).
    /// </summary>
    public float NormalizedTime => _current.Time;

    /// <summary>True during a cross-fade.</summary>
    public bool IsInTransition => _fading;

    /// <summary>True when the controller has a parameter named <paramref name="name"/>.</summary>
    public bool HasParameter(string name) => _controller is not null && _controller.IndexOfParameter(name) >= 0;

    /// <summary>Sets a trigger; it stays set until a transition uses it or <see cref="ResetTrigger"/> clears it.</summary>
    public void SetTrigger(string name)
    {
        int i = IndexOf(name, AnimatorParameterType.Trigger);
        if (i >= 0)
        {
            _ints[i] = 1;
        }
    }

    /// <summary>Clears a trigger.</summary>
    public void ResetTrigger(string name)
    {
        int i = IndexOf(name, AnimatorParameterType.Trigger);
        if (i >= 0)
        {
            _ints[i] = 0;
        }
    }

    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(string name, bool value)
    {
        int i = IndexOf(name, AnimatorParameterType.Bool);
        if (i >= 0)
        {
            _ints[i] = value ? 1 : 0;
        }
    }

    /// <summary>Reads a bool parameter, or whether a trigger is set (false when missing).</summary>
    public bool GetBool(string name)
    {
        int i = IndexOf(name, AnimatorParameterType.Bool, AnimatorParameterType.Trigger);
        return i >= 0 && _ints[i] != 0;
    }

    /// <summary>Sets an int parameter.</summary>
    public void SetInteger(string name, int value)
    {
        int i = IndexOf(name, AnimatorParameterType.Int);
        if (i >= 0)
        {
            _ints[i] = value;
        }
    }

    /// <summary>Reads an int parameter (0 when missing).</summary>
    public int GetInteger(string name)
    {
        int i = IndexOf(name, AnimatorParameterType.Int);
        return i >= 0 ? _ints[i] : 0;
    }

    /// <summary>Sets a float parameter.</summary>
    public void SetFloat(string name, float value)
    {
        int i = IndexOf(name, AnimatorParameterType.Float);
        if (i >= 0)
        {
            _floats[i] = value;
        }
    }

    /// <summary>Reads a float parameter (0 when missing).</summary>
    public float GetFloat(string name)
    {
        int i = IndexOf(name, AnimatorParameterType.Float);
        return i >= 0 ? _floats[i] : 0f;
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

        _current = new Playback(state, normalizedTime);
        _fading = false;
        _generation++;
    }

    /// <summary>Puts the bones back at rest and binds them again at the next update (after rebuilding the figure).</summary>
    public void Rebind()
    {
        RestoreRestPose();
        _bound = false;
        _eventCalls.Clear();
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

        EnsureVersion();
        if (_current.State is null)
        {
            EnterDefaultState();
            if (_current.State is null)
            {
                return;
            }
        }

        if (!_bound)
        {
            Bind();
        }

        float dt = deltaTime * Speed;
        if (!float.IsFinite(dt))
        {
            dt = 0f;
        }

        int generation = _generation;
        float before = _current.Time;
        Advance(ref _current, dt, generation);
        if (!ReferenceEquals(_controller, c) || !_bound)
        {
            return;
        }

        if (_generation == generation && _fading)
        {
            if (!_fadeFromFrozen)
            {
                Advance(ref _previous, dt, generation);
            }

            _fadeElapsed += MathF.Abs(dt);
            if (_fadeElapsed >= _fadeDuration)
            {
                _fading = false;
                _previous = default;
            }
        }

        if (!ReferenceEquals(_controller, c) || !_bound)
        {
            return;
        }

        // A state with nothing to play or leave for (a trap's timer state) poses nothing: only its clock runs.
        if (!_fading && _animatedCount == 0 && IsStill(c, _current.State!))
        {
            return;
        }

        if (_generation == generation)
        {
            TryTransitions(c, before, _current.Time);
        }

        SampleAndApply();
    }

    private static bool IsStill(AnimatorController c, AnimatorState state) =>
        state.Clip is null && state.BlendMotionList.Count == 0 && state.TransitionList.Count == 0 && c.AnyStateTransitionList.Count == 0;

    private void EnterDefaultState()
    {
        var c = _controller;
        var state = c?.DefaultState ?? (c is not null && c.States.Count > 0 ? c.States[0] : null);
        if (state is not null)
        {
            _current = new Playback(state, 0f);
        }
    }

    private void EnsureVersion()
    {
        var c = _controller;
        if (c is null || c.Version == _controllerVersion)
        {
            return;
        }

        // Parameters are only ever appended, so existing indices keep their values.
        var ps = c.Parameters;
        int old = _floats.Length;
        if (ps.Count != old)
        {
            Array.Resize(ref _floats, ps.Count);
            Array.Resize(ref _ints, ps.Count);
            for (int i = old; i < ps.Count; i++)
            {
                _floats[i] = ps[i].Type == AnimatorParameterType.Float ? ps[i].DefaultValue : 0f;
                _ints[i] = ps[i].Type switch
                {
                    AnimatorParameterType.Int => (int)ps[i].DefaultValue,
                    AnimatorParameterType.Bool => ps[i].DefaultValue != 0f ? 1 : 0,
                    _ => 0,
                };
            }
        }

        _controllerVersion = c.Version;
    }

    private int IndexOf(string name, AnimatorParameterType type, AnimatorParameterType alsoType = (AnimatorParameterType)(-1))
    {
        var c = _controller;
        if (c is null)
        {
            WarnOnce(name, $"Animator on '{Object.Name}' has no controller (parameter '{name}').");
            return -1;
        }

        EnsureVersion();
        int i = c.IndexOfParameter(name);
        if (i < 0)
        {
            WarnOnce(name, $"Animator on '{Object.Name}': controller '{c.Name}' has no parameter '{name}'.");
            return -1;
        }

        var actual = c.ParameterType(i);
        if (actual != type && actual != alsoType)
        {
            WarnOnce(name, $"Animator on '{Object.Name}': parameter '{name}' is a {actual}, not a {type}.");
            return -1;
        }

        return i;
    }

    private void WarnOnce(string key, string message)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(key ?? string.Empty))
        {
            Log.Warn(message);
        }
    }

    private void Advance(ref Playback p, float dt, int generation)
    {
        var state = p.State;
        if (state is null)
        {
            return;
        }

        float before = p.Time;
        float after = before + (dt * state.Speed / CycleLength(state));
        bool inclusive = p.Fresh;
        p.Fresh = false;
        p.Time = after;
        var clip = EventClip(state);
        if (clip is not null && clip.EventList.Count > 0 && after >= before)
        {
            FireEvents(clip, state.IsLooping, before, after, inclusive, generation);
        }
    }

    private void FireEvents(AnimationClip clip, bool loop, float before, float after, bool inclusive, int generation)
    {
        var events = clip.EventList;
        float length = clip.Length;
        if (!loop)
        {
            for (int k = 0; k < events.Count; k++)
            {
                float n = events[k].Time / length;
                if ((inclusive ? n >= before : n > before) && n <= after)
                {
                    Fire(events[k]);
                    if (_generation != generation)
                    {
                        return;
                    }
                }
            }

            return;
        }

        long firstCycle = (long)MathF.Floor(before);
        long lastCycle = (long)MathF.Floor(after);
        if (lastCycle - firstCycle > MaxLoopsPerFrame)
        {
            firstCycle = lastCycle - MaxLoopsPerFrame;
        }

        for (long cycle = firstCycle; cycle <= lastCycle; cycle++)
        {
            for (int k = 0; k < events.Count; k++)
            {
                float n = cycle + (events[k].Time / length);
                if ((inclusive ? n >= before : n > before) && n <= after)
                {
                    Fire(events[k]);
                    if (_generation != generation)
                    {
                        return;
                    }
                }
            }
        }
    }

    private void Fire(AnimationEvent e)
    {
        var comps = Object.Components;
        if (comps.Count != _eventComponentCount)
        {
            _eventCalls.Clear();
            _eventComponentCount = comps.Count;
        }

        if (!_eventCalls.TryGetValue(e, out var calls) || HasDestroyedTarget(calls))
        {
            calls = BindEvent(e);
            _eventCalls[e] = calls;
        }

        for (int i = 0; i < calls.Length; i++)
        {
            if (calls[i].Target.IsActiveAndEnabled)
            {
                calls[i].Invoke(e);
            }
        }
    }

    private static bool HasDestroyedTarget(BoundEventCall[] calls)
    {
        for (int i = 0; i < calls.Length; i++)
        {
            if (calls[i].Target.IsDestroyed)
            {
                return true;
            }
        }

        return false;
    }

    private BoundEventCall[] BindEvent(AnimationEvent e, bool warn = true)
    {
        var list = new List<BoundEventCall>(2);
        var comps = Object.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp.IsDestroyed || comp == this)
            {
                continue;
            }

            var method = AnimationEventMethods.Find(comp.GetType(), e.FunctionName, e.Parameter);
            if (method is not null)
            {
                list.Add(AnimationEventMethods.Bind(comp, method));
            }
        }

        if (list.Count == 0 && warn)
        {
            WarnOnce("event:" + e.FunctionName, $"Animation event '{e.FunctionName}' on '{Object.Name}' has no receiver.");
        }

        return list.ToArray();
    }

    private void TryTransitions(AnimatorController c, float before, float after)
    {
        var current = _current.State!;
        var any = c.AnyStateTransitionList;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if ((t.Destination != current || t.CanTransitionToSelf) && Passes(c, t, current, before, after))
            {
                Start(c, t);
                return;
            }
        }

        if (_fading)
        {
            return;
        }

        var own = current.TransitionList;
        for (int i = 0; i < own.Count; i++)
        {
            if (Passes(c, own[i], current, before, after))
            {
                Start(c, own[i]);
                return;
            }
        }
    }

    private bool Passes(AnimatorController c, AnimatorStateTransition t, AnimatorState source, float before, float after)
    {
        var conditions = t.ConditionList;
        if (conditions.Count == 0 && !t.HasExitTime)
        {
            return false;
        }

        // Most transitions wait on a trigger or bool: an unset one fails the whole test at the cost of one read.
        ParameterBinding? binding = null;
        if (conditions.Count > 0)
        {
            binding = t.BindConditions(c);
            if (binding.Gate >= 0 && _ints[binding.Gate] == 0)
            {
                return false;
            }
        }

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
            if (!Check(conditions[i], binding.Indices[i], binding.Types[i]))
            {
                return false;
            }
        }

        return true;
    }

    private bool Check(AnimatorCondition condition, int i, AnimatorParameterType type)
    {
        if (i < 0)
        {
            return false;
        }

        float th = condition.Threshold;
        switch (type)
        {
            case AnimatorParameterType.Float:
            case AnimatorParameterType.Int:
                {
                    float v = type == AnimatorParameterType.Float ? _floats[i] : _ints[i];
                    return condition.Mode switch
                    {
                        AnimatorConditionMode.Greater => v > th,
                        AnimatorConditionMode.Less => v < th,
                        AnimatorConditionMode.Equals => MathF.Abs(v - th) < 1e-4f,
                        AnimatorConditionMode.NotEqual => MathF.Abs(v - th) >= 1e-4f,
                        AnimatorConditionMode.If => v != 0f,
                        _ => v == 0f,
                    };
                }

            default:
                return condition.Mode switch
                {
                    AnimatorConditionMode.If => _ints[i] != 0,
                    AnimatorConditionMode.IfNot => _ints[i] == 0,
                    _ => false,
                };
        }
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
                    _ints[i] = 0;
                }
            }
        }

        if (t.Duration > 0f)
        {
            // Interrupting a cross-fade fades on from the pose last shown, so nothing jumps.
            if (_fading)
            {
                _frozen!.CopyFrom(_output!);
                _fadeFromFrozen = true;
                _previous = default;
            }
            else
            {
                _previous = _current;
                _fadeFromFrozen = false;
            }

            _fading = true;
            _fadeElapsed = 0f;
            _fadeDuration = t.Duration;
        }
        else
        {
            _fading = false;
            _previous = default;
        }

        _current = new Playback(t.Destination, t.Offset);
        _generation++;
    }

    private float BlendValue(AnimatorState state)
    {
        var c = _controller;
        if (c is null)
        {
            return 0f;
        }

        int i = state.BlendParameterIndex(c, out var type);
        if (i < 0)
        {
            return 0f;
        }

        // "Speed" can be 0/0 once a runner's top speed is zero: a broken value must not poison the pose.
        float v = type == AnimatorParameterType.Float ? _floats[i] : _ints[i];
        return float.IsFinite(v) ? v : 0f;
    }

    // The two blend motions around the parameter value and the weight of the second.
    private void Bracket(AnimatorState state, out int first, out int second, out float weight)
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

    private float CycleLength(AnimatorState state)
    {
        if (state.BlendMotionList.Count == 0)
        {
            return state.CycleLength;
        }

        Bracket(state, out int a, out int b, out float w);
        var motions = state.BlendMotionList;
        return motions[a].Clip.Length + ((motions[b].Clip.Length - motions[a].Clip.Length) * w);
    }

    private AnimationClip? EventClip(AnimatorState state)
    {
        if (state.BlendMotionList.Count == 0)
        {
            return state.Clip;
        }

        // A blend calls the events of the motion that weighs most.
        Bracket(state, out int a, out int b, out float w);
        return state.BlendMotionList[w < 0.5f ? a : b].Clip;
    }

    private static float ClipTime(AnimationClip clip, float normalized, bool loop)
    {
        float n = loop ? normalized - MathF.Floor(normalized) : Math.Clamp(normalized, 0f, 1f);
        return n * clip.Length;
    }

    private void SampleState(in Playback p, AnimationPose pose)
    {
        pose.Reset();
        var state = p.State;
        if (state is null)
        {
            return;
        }

        bool loop = state.IsLooping;
        if (state.BlendMotionList.Count == 0)
        {
            state.Clip?.Sample(pose, ClipTime(state.Clip, p.Time, loop));
            return;
        }

        Bracket(state, out int a, out int b, out float w);
        var motions = state.BlendMotionList;
        if (a == b || w <= 0f)
        {
            motions[a].Clip.Sample(pose, ClipTime(motions[a].Clip, p.Time, loop));
            return;
        }

        _blendA!.Reset();
        _blendB!.Reset();
        motions[a].Clip.Sample(_blendA, ClipTime(motions[a].Clip, p.Time, loop));
        motions[b].Clip.Sample(_blendB, ClipTime(motions[b].Clip, p.Time, loop));
        pose.Blend(_blendA, _blendB, w);
    }

    private void SampleAndApply()
    {
        // Outside a cross-fade the current state's pose is shown as it is; the blend pose is kept only for fades,
        // where an interrupting transition freezes it.
        var output = _poseCurrent!;
        SampleState(_current, output);
        if (_fading)
        {
            AnimationPose source;
            if (_fadeFromFrozen)
            {
                source = _frozen!;
            }
            else
            {
                SampleState(_previous, _posePrevious!);
                source = _posePrevious!;
            }

            float w = _fadeDuration > 0f ? Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f) : 1f;
            _output!.Blend(source, output, w);
            output = _output;
        }

        for (int k = 0; k < output.WrittenCount; k++)
        {
            int i = output.WrittenBone(k);
            if (!_animated[i])
            {
                _animated[i] = true;
                _animatedBones[_animatedCount++] = i;
            }
        }

        for (int k = 0; k < _animatedCount; k++)
        {
            int i = _animatedBones[k];
            _bones[i].SetLocalPositionAndRotation(_restPositions[i] + output.GetPosition(i), _restRotations[i] * output.GetRotation(i));
        }
    }

    private void Bind()
    {
        var names = new List<string>();
        var bones = new List<Transform>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        Collect(Transform, names, bones, seen);
        _bones = bones.ToArray();
        _restRotations = new Quaternion[_bones.Length];
        _restPositions = new Vector3[_bones.Length];
        _animated = new bool[_bones.Length];
        _animatedBones = new int[_bones.Length];
        _animatedCount = 0;
        for (int i = 0; i < _bones.Length; i++)
        {
            _restRotations[i] = _bones[i].LocalRotation;
            _restPositions[i] = _bones[i].LocalPosition;
        }

        _poseCurrent = new AnimationPose(names);
        _posePrevious = new AnimationPose(names);
        _blendA = new AnimationPose(names);
        _blendB = new AnimationPose(names);
        _output = new AnimationPose(names);
        _frozen = new AnimationPose(names);
        _bound = true;
        BindAllEvents();
    }

    // Every event of the controller is bound now, while the scene starts, so the first footstep or jump of a race
    // costs no allocation. Events without a receiver are left to their first firing, which warns.
    private void BindAllEvents()
    {
        var c = _controller;
        if (c is null)
        {
            return;
        }

        _eventComponentCount = Object.Components.Count;
        var states = c.States;
        for (int i = 0; i < states.Count; i++)
        {
            BindEventsOf(states[i].Clip);
            var motions = states[i].BlendMotionList;
            for (int m = 0; m < motions.Count; m++)
            {
                BindEventsOf(motions[m].Clip);
            }
        }
    }

    private void BindEventsOf(AnimationClip? clip)
    {
        if (clip is null)
        {
            return;
        }

        var events = clip.EventList;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (!_eventCalls.ContainsKey(e) && BindEvent(e, warn: false) is { Length: > 0 } calls)
            {
                _eventCalls[e] = calls;
            }
        }
    }

    private static void Collect(Transform parent, List<string> names, List<Transform> bones, HashSet<string> seen)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (seen.Add(child.Object.Name))
            {
                names.Add(child.Object.Name);
                bones.Add(child);
            }

            Collect(child, names, bones, seen);
        }
    }

    private void RestoreRestPose()
    {
        for (int i = 0; i < _bones.Length; i++)
        {
            if (_animated[i] && !_bones[i].Object.IsDestroyed)
            {
                _bones[i].LocalRotation = _restRotations[i];
                _bones[i].LocalPosition = _restPositions[i];
            }
        }

        _bones = Array.Empty<Transform>();
        _animated = Array.Empty<bool>();
        _animatedBones = Array.Empty<int>();
        _animatedCount = 0;
    }

    private struct Playback
    {
        public AnimatorState? State;
        public float Time;
        public bool Fresh;

        public Playback(AnimatorState state, float normalizedTime)
        {
            State = state;
            Time = normalizedTime;
            Fresh = true;
        }
    }
}
