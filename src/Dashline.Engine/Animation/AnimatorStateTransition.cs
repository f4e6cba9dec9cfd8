namespace Dashline.Engine.Animation;

/// <summary>
/// A move from a state (or from any state) to <see cref="Destination"/>. It fires when every condition passes and,
/// when <see cref="HasExitTime"/>, once the source state's normalised time reached <see cref="ExitTime"/>; a transition
/// with no conditions and no exit time never fires. Triggers used by the conditions are consumed when it fires.
/// The two states are cross-faded over <see cref="Duration"/> seconds.
/// </summary>
public sealed class AnimatorStateTransition
{
    private readonly List<AnimatorCondition> _conditions = new();

    // The conditions' parameters as last resolved by an animator (replaced whole, never changed in place).
    private ParameterBinding? _binding;

    // Counts every edit of any transition that can change whether it fires, so that an animator's remembered "nothing
    // can fire" answer is dropped (shared by all threads' animators: an edit elsewhere only costs a fresh check).
    private static int s_edits;

    private bool _hasExitTime;
    private bool _canTransitionToSelf = true;

    /// <summary>Creates a transition to <paramref name="destination"/>.</summary>
    public AnimatorStateTransition(AnimatorState destination, float duration = 0.1f)
    {
        Destination = destination ?? throw new ArgumentNullException(nameof(destination));
        Duration = duration;
    }

    /// <summary>The state this transition goes to.</summary>
    public AnimatorState Destination { get; }

    /// <summary>Cross-fade time in seconds (0: an immediate switch).</summary>
    public float Duration { get; set; }

    /// <summary>True when the transition waits for <see cref="ExitTime"/>.</summary>
    public bool HasExitTime
    {
        get => _hasExitTime;
        set
        {
            _hasExitTime = value;
            Interlocked.Increment(ref s_edits);
        }
    }

    /// <summary>The source state's normalised time (1 = one clip length) at which the transition may fire.</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>
    /// For transitions from any state: whether it may fire while <see cref="Destination"/> is already the current state
    /// (restarting it). Default true, as in the usual animation tools.
    /// </summary>
    public bool CanTransitionToSelf
    {
        get => _canTransitionToSelf;
        set
        {
            _canTransitionToSelf = value;
            Interlocked.Increment(ref s_edits);
        }
    }

    /// <summary>The normalised time the destination starts at.</summary>
    public float Offset { get; set; }

    /// <summary>The conditions, all of which must pass.</summary>
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    /// <summary>Adds a condition; returns this transition for chaining.</summary>
    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        _conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        _binding = null;
        Interlocked.Increment(ref s_edits);
        return this;
    }

    /// <summary>Grows at every edit of any transition that can change whether it fires.</summary>
    internal static int Edits => Volatile.Read(ref s_edits);

    /// <summary>The conditions as a list, for the animator's per-frame reads.</summary>
    internal List<AnimatorCondition> ConditionList => _conditions;

    /// <summary>The conditions' parameter indices in <paramref name="controller"/> as it is now.</summary>
    internal ParameterBinding BindConditions(AnimatorController controller)
    {
        var b = _binding;
        if (b is null || !b.IsFor(controller) || b.Indices.Length != _conditions.Count)
        {
            b = ParameterBinding.ForConditions(controller, _conditions);
            _binding = b;
        }

        return b;
    }

    /// <summary>Makes the transition wait for the source's normalised time <paramref name="exitTime"/>; returns this.</summary>
    public AnimatorStateTransition WithExitTime(float exitTime)
    {
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }
}
