namespace Dashline.Engine.Animation;

/// <summary>A named parameter of a controller with its default value.</summary>
public sealed class AnimatorParameter
{
    /// <summary>Creates a parameter; <paramref name="defaultValue"/> is read as the kind requires (non-zero = true).</summary>
    public AnimatorParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Type = type;
        DefaultValue = type == AnimatorParameterType.Trigger ? 0f : defaultValue;
    }

    /// <summary>The parameter's name, matched exactly.</summary>
    public string Name { get; }

    /// <summary>The parameter's kind.</summary>
    public AnimatorParameterType Type { get; }

    /// <summary>The starting value: the float, the int (truncated), or a bool as 1/0. Triggers start unset.</summary>
    public float DefaultValue { get; }
}
