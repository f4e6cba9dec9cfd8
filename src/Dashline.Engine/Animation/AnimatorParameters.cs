namespace Dashline.Engine.Animation;

/// <summary>
/// An animator's parameter values, by the controller's parameter index: floats in one array, ints, bools and
/// triggers in another. Parameters added to the controller later get their defaults at the next read; existing ones
/// keep their values. Name lookups allocate nothing; a missing name or a name of another kind warns once.
/// </summary>
internal sealed class AnimatorParameters
{
    private readonly Animator _owner;
    private int _controllerVersion = -1;

    public AnimatorParameters(Animator owner)
    {
        _owner = owner;
    }

    /// <summary>Float values by parameter index.</summary>
    public float[] Floats { get; private set; } = Array.Empty<float>();

    /// <summary>Int, bool (0/1) and trigger (0/1) values by parameter index.</summary>
    public int[] Ints { get; private set; } = Array.Empty<int>();

    /// <summary>Grows whenever an int, bool or trigger value may have changed (float values do not count).</summary>
    public int IntsVersion { get; private set; }

    /// <summary>Sets int, bool or trigger parameter <paramref name="i"/>, counting the change.</summary>
    public void SetInt(int i, int value)
    {
        if (Ints[i] != value)
        {
            Ints[i] = value;
            IntsVersion++;
        }
    }

    /// <summary>
    /// Starts over for <paramref name="controller"/>: its defaults, except that parameters whose name and kind match
    /// one of <paramref name="old"/> keep that one's value.
    /// </summary>
    public void Reset(AnimatorController? controller, AnimatorController? old)
    {
        var oldFloats = Floats;
        var oldInts = Ints;
        _controllerVersion = -1;
        Floats = Array.Empty<float>();
        Ints = Array.Empty<int>();
        Sync(controller);
        IntsVersion++;
        if (old is null || controller is null)
        {
            return;
        }

        var ps = controller.Parameters;
        for (int i = 0; i < ps.Count; i++)
        {
            int j = old.IndexOfParameter(ps[i].Name);
            if (j >= 0 && old.Parameters[j].Type == ps[i].Type)
            {
                Floats[i] = oldFloats[j];
                Ints[i] = oldInts[j];
            }
        }
    }

    /// <summary>Gives parameters added to <paramref name="controller"/> since the last call their defaults.</summary>
    public void Sync(AnimatorController? controller)
    {
        if (controller is null || controller.Version == _controllerVersion)
        {
            return;
        }

        // Parameters are only ever appended, so existing indices keep their values.
        var ps = controller.Parameters;
        int old = Floats.Length;
        if (ps.Count != old)
        {
            var floats = Floats;
            var ints = Ints;
            Array.Resize(ref floats, ps.Count);
            Array.Resize(ref ints, ps.Count);
            for (int i = old; i < ps.Count; i++)
            {
                floats[i] = ps[i].Type == AnimatorParameterType.Float ? ps[i].DefaultValue : 0f;
                ints[i] = ps[i].Type switch
                {
                    AnimatorParameterType.Int => (int)ps[i].DefaultValue,
                    AnimatorParameterType.Bool => ps[i].DefaultValue != 0f ? 1 : 0,
                    _ => 0,
                };
            }

            Floats = floats;
            Ints = ints;
            IntsVersion++;
        }

        _controllerVersion = controller.Version;
    }

    /// <summary>
    /// The index of parameter <paramref name="name"/> of kind <paramref name="type"/> (or <paramref name="alsoType"/>)
    /// in <paramref name="controller"/>, or −1 after a warning (once per name).
    /// </summary>
    public int IndexOf(AnimatorController? controller, string name, AnimatorParameterType type, AnimatorParameterType alsoType = (AnimatorParameterType)(-1))
    {
        if (controller is null)
        {
            _owner.WarnOnce(name, $"Animator on '{_owner.Object.Name}' has no controller (parameter '{name}').");
            return -1;
        }

        Sync(controller);
        int i = controller.IndexOfParameter(name);
        if (i < 0)
        {
            _owner.WarnOnce(name, $"Animator on '{_owner.Object.Name}': controller '{controller.Name}' has no parameter '{name}'.");
            return -1;
        }

        var actual = controller.ParameterType(i);
        if (actual != type && actual != alsoType)
        {
            _owner.WarnOnce(name, $"Animator on '{_owner.Object.Name}': parameter '{name}' is a {actual}, not a {type}.");
            return -1;
        }

        return i;
    }

    /// <summary>The value of parameter <paramref name="i"/> as a float (an int's value for an int; 0 for a broken value).</summary>
    public float BlendValue(int i, AnimatorParameterType type)
    {
        // "Speed" can be 0/0 once a runner's top speed is zero: a broken value must not poison the pose.
        float v = type == AnimatorParameterType.Float ? Floats[i] : Ints[i];
        return float.IsFinite(v) ? v : 0f;
    }

    /// <summary>True when <paramref name="condition"/> on parameter <paramref name="i"/> (of kind <paramref name="type"/>) holds.</summary>
    public bool Check(AnimatorCondition condition, int i, AnimatorParameterType type)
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
                    float v = type == AnimatorParameterType.Float ? Floats[i] : Ints[i];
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
                    AnimatorConditionMode.If => Ints[i] != 0,
                    AnimatorConditionMode.IfNot => Ints[i] == 0,
                    _ => false,
                };
        }
    }
}
