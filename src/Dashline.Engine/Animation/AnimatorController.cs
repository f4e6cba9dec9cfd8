namespace Dashline.Engine.Animation;

/// <summary>
/// An animation state machine asset: parameters, states and transitions. One controller can be shared by many
/// animators; each animator keeps its own parameter values and playback. Build it once, then assign it.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorStateTransition> _anyState = new();
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);

    /// <summary>Creates an empty controller.</summary>
    public AnimatorController(string name = "Controller")
    {
        Name = name;
    }

    /// <summary>The controller's name, for logs.</summary>
    public string Name { get; }

    /// <summary>The parameters, in the order added.</summary>
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    /// <summary>The states, in the order added.</summary>
    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Transitions that may fire from whichever state is current; tried before the state's own.</summary>
    public IReadOnlyList<AnimatorStateTransition> AnyStateTransitions => _anyState;

    /// <summary>The state an animator enters first; the first state added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    /// <summary>Adds a parameter; a second one of the same name is an error.</summary>
    public AnimatorParameter AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        if (FindParameter(name) is not null)
        {
            throw new ArgumentException($"The controller already has a parameter '{name}'.", nameof(name));
        }

        var p = new AnimatorParameter(name, type, defaultValue);
        _parameterIndex[name] = _parameters.Count;
        _parameters.Add(p);
        Version++;
        return p;
    }

    /// <summary>Adds a state (the first one becomes the default); a second one of the same name is an error.</summary>
    public AnimatorState AddState(AnimatorState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (FindState(state.Name) is not null)
        {
            throw new ArgumentException($"The controller already has a state '{state.Name}'.", nameof(state));
        }

        _states.Add(state);
        DefaultState ??= state;
        Version++;
        return state;
    }

    /// <summary>Creates and adds a state.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f) => AddState(new AnimatorState(name, clip, speed));

    /// <summary>Adds a transition from any state to <paramref name="destination"/> and returns it for conditions.</summary>
    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination, float duration = 0.1f)
    {
        var t = new AnimatorStateTransition(destination, duration);
        _anyState.Add(t);
        return t;
    }

    /// <summary>The state named exactly <paramref name="name"/>, or null.</summary>
    public AnimatorState? FindState(string name)
    {
        for (int i = 0; i < _states.Count; i++)
        {
            if (_states[i].Name == name)
            {
                return _states[i];
            }
        }

        return null;
    }

    /// <summary>The parameter named exactly <paramref name="name"/>, or null.</summary>
    public AnimatorParameter? FindParameter(string name)
    {
        int i = IndexOfParameter(name);
        return i >= 0 ? _parameters[i] : null;
    }

    /// <summary>Index in <see cref="Parameters"/> of the parameter named <paramref name="name"/>, or -1. Allocates nothing.</summary>
    public int IndexOfParameter(string name)
    {
        if (name is null)
        {
            return -1;
        }

        // Callers pass the same name strings every frame: comparing references first spares hashing them.
        var ps = _parameters;
        if (ps.Count <= 16)
        {
            for (int k = 0; k < ps.Count; k++)
            {
                if (ReferenceEquals(ps[k].Name, name))
                {
                    return k;
                }
            }
        }

        return _parameterIndex.TryGetValue(name, out int i) ? i : -1;
    }

    /// <summary>The transitions from any state as a list, for the animator's per-frame reads.</summary>
    internal List<AnimatorStateTransition> AnyStateTransitionList => _anyState;

    /// <summary>The kind of parameter <paramref name="index"/>.</summary>
    internal AnimatorParameterType ParameterType(int index) => _parameters[index].Type;

    /// <summary>Grows whenever a parameter or a state is added; animators adapt to the change at their next update.</summary>
    internal int Version { get; private set; }
}
