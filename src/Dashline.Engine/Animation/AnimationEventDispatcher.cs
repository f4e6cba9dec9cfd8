namespace Dashline.Engine.Animation;

/// <summary>
/// Calls an animator's animation events: those crossed by an advance of a state's time (also when a long frame jumps
/// past them or past several loops, at most <see cref="MaxLoopsPerFrame"/> loops' worth), on every enabled component
/// of the animator's object that has a method of the event's name. The receivers of every event are looked up when the
/// animator binds its bones, and again only when the object's components change or one of them was destroyed. An event that restarts the
/// state machine (a jump to another state, a new controller) stops the rest of that advance's events.
/// </summary>
internal sealed class AnimationEventDispatcher
{
    /// <summary>The most loops of a looping state whose events one advance calls.</summary>
    public const int MaxLoopsPerFrame = 64;

    private readonly Animator _owner;
    private readonly Dictionary<AnimationEvent, BoundEventCall[]> _calls = new(ReferenceEqualityComparer.Instance);
    private int _componentCount = -1;

    public AnimationEventDispatcher(Animator owner)
    {
        _owner = owner;
    }

    /// <summary>Forgets every receiver looked up (after a rebind or a controller swap).</summary>
    public void Clear() => _calls.Clear();

    /// <summary>
    /// Looks up the receivers of every event of <paramref name="controller"/> now, while the scene starts, so the
    /// first footstep or jump of a race allocates nothing. Events without a receiver are left to their first firing,
    /// which warns.
    /// </summary>
    public void BindAll(AnimatorController controller)
    {
        _componentCount = _owner.Object.Components.Count;
        var states = controller.States;
        for (int i = 0; i < states.Count; i++)
        {
            BindAll(states[i].Clip);
            var motions = states[i].BlendMotionList;
            for (int m = 0; m < motions.Count; m++)
            {
                BindAll(motions[m].Clip);
            }
        }
    }

    /// <summary>
    /// Calls the events of <paramref name="clip"/> between normalised times <paramref name="before"/> (included with
    /// <paramref name="inclusive"/>) and <paramref name="after"/>, stopping when the machine's generation moves on from
    /// <paramref name="generation"/>.
    /// </summary>
    public void FireCrossed(AnimatorStateMachine machine, AnimationClip clip, bool loop, float before, float after, bool inclusive, int generation)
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
                    if (machine.Generation != generation)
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
                    if (machine.Generation != generation)
                    {
                        return;
                    }
                }
            }
        }
    }

    private void Fire(AnimationEvent e)
    {
        var comps = _owner.Object.Components;
        if (comps.Count != _componentCount)
        {
            _calls.Clear();
            _componentCount = comps.Count;
        }

        if (!_calls.TryGetValue(e, out var calls) || HasDestroyedTarget(calls))
        {
            calls = Bind(e);
            _calls[e] = calls;
        }

        for (int i = 0; i < calls.Length; i++)
        {
            if (calls[i].Target.IsActiveAndEnabled)
            {
                calls[i].Invoke(e);
            }
        }
    }

    private void BindAll(AnimationClip? clip)
    {
        if (clip is null)
        {
            return;
        }

        var events = clip.EventList;
        for (int i = 0; i < events.Count; i++)
        {
            if (!_calls.ContainsKey(events[i]) && Bind(events[i], warn: false) is { Length: > 0 } calls)
            {
                _calls[events[i]] = calls;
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

    private BoundEventCall[] Bind(AnimationEvent e, bool warn = true)
    {
        var list = new List<BoundEventCall>(2);
        var comps = _owner.Object.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp.IsDestroyed || comp == _owner)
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
            _owner.WarnOnce("event:" + e.FunctionName, $"Animation event '{e.FunctionName}' on '{_owner.Object.Name}' has no receiver.");
        }

        return list.ToArray();
    }
}
