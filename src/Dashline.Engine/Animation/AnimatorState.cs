namespace Dashline.Engine.Animation;

/// <summary>
/// A state of a controller: a clip (or a 1D blend of clips on a float parameter) played at <see cref="Speed"/>,
/// with the transitions that leave it, tried in the order added.
/// </summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorStateTransition> _transitions = new();
    private readonly List<BlendMotion> _blendMotions = new();

    // The blend parameter as last resolved by an animator (replaced whole, never changed in place).
    private ParameterBinding? _blendBinding;

    /// <summary>Creates a state; add it to a controller with <see cref="AnimatorController.AddState(AnimatorState)"/>.</summary>
    public AnimatorState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Clip = clip;
        Speed = speed;
    }

    /// <summary>The state's name, matched exactly by <see cref="Animator.Play"/>.</summary>
    public string Name { get; }

    /// <summary>The clip played; null plays nothing (the bones keep their rest pose) unless blend motions are set.</summary>
    public AnimationClip? Clip { get; set; }

    /// <summary>Playback speed multiplier (1 = the clip's own speed).</summary>
    public float Speed { get; set; }

    /// <summary>When set, overrides the clip's own loop flag.</summary>
    public bool? Loop { get; set; }

    /// <summary>Float parameter the 1D blend reads; used when <see cref="BlendMotions"/> is not empty.</summary>
    public string? BlendParameter { get; set; }

    /// <summary>The blend parameter's index in <paramref name="controller"/> as it is now (-1: none).</summary>
    internal int BlendParameterIndex(AnimatorController controller, out AnimatorParameterType type)
    {
        var name = BlendParameter;
        type = default;
        if (name is null)
        {
            return -1;
        }

        var b = _blendBinding;
        if (b is null || !b.IsFor(controller) || !ReferenceEquals(b.Name, name))
        {
            b = ParameterBinding.ForName(controller, name);
            _blendBinding = b;
        }

        type = b.Types[0];
        return b.Indices[0];
    }

    /// <summary>The blend motions as a list, for the animator's per-frame reads.</summary>
    internal List<BlendMotion> BlendMotionList => _blendMotions;

    /// <summary>The transitions as a list, for the animator's per-frame reads.</summary>
    internal List<AnimatorStateTransition> TransitionList => _transitions;

    /// <summary>The clips of the 1D blend, sorted by threshold.</summary>
    public IReadOnlyList<BlendMotion> BlendMotions => _blendMotions;

    /// <summary>The transitions that leave this state.</summary>
    public IReadOnlyList<AnimatorStateTransition> Transitions => _transitions;

    /// <summary>Adds a transition to <paramref name="destination"/> and returns it for conditions.</summary>
    public AnimatorStateTransition AddTransition(AnimatorState destination, float duration = 0.1f)
    {
        var t = new AnimatorStateTransition(destination, duration);
        _transitions.Add(t);
        return t;
    }

    /// <summary>
    /// Adds a clip to the 1D blend on <paramref name="parameter"/> at <paramref name="threshold"/>: the state then blends
    /// the two clips whose thresholds bracket the parameter, timed by the first motion's clip length.
    /// </summary>
    public AnimatorState AddBlendMotion(string parameter, float threshold, AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        BlendParameter = parameter;
        int i = 0;
        while (i < _blendMotions.Count && _blendMotions[i].Threshold <= threshold)
        {
            i++;
        }

        _blendMotions.Insert(i, new BlendMotion(threshold, clip));
        return this;
    }

    /// <summary>True when the state loops (the override, else the clip's flag).</summary>
    public bool IsLooping
    {
        get
        {
            if (Loop.HasValue)
            {
                return Loop.Value;
            }

            var c = _blendMotions.Count > 0 ? _blendMotions[0].Clip : Clip;
            return c?.Loop ?? false;
        }
    }

    /// <summary>Length in seconds of one cycle at speed 1 (the clip's, or the first blend motion's; 1 when empty).</summary>
    public float CycleLength
    {
        get
        {
            var c = _blendMotions.Count > 0 ? _blendMotions[0].Clip : Clip;
            return c is null || c.Length <= 0f ? 1f : c.Length;
        }
    }
}
