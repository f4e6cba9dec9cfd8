namespace Dashline.Engine.Animation;

/// <summary>
/// A call made when playback crosses <see cref="Time"/> (seconds into the clip): the method named
/// <see cref="FunctionName"/> on every enabled component of the animator's object that has one (public or not, taking no
/// parameter or the one <see cref="Parameter"/> kind). In a looping clip it fires once per loop.
/// </summary>
public sealed class AnimationEvent
{
    /// <summary>An event that calls a method with no argument.</summary>
    public AnimationEvent(float time, string functionName)
    {
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        Time = time;
        FunctionName = functionName;
    }

    /// <summary>An event that calls a method with an int argument.</summary>
    public AnimationEvent(float time, string functionName, int argument)
        : this(time, functionName)
    {
        Parameter = AnimationEventParameter.Int;
        IntParameter = argument;
    }

    /// <summary>An event that calls a method with a float argument.</summary>
    public AnimationEvent(float time, string functionName, float argument)
        : this(time, functionName)
    {
        Parameter = AnimationEventParameter.Float;
        FloatParameter = argument;
    }

    /// <summary>An event that calls a method with a string argument.</summary>
    public AnimationEvent(float time, string functionName, string argument)
        : this(time, functionName)
    {
        Parameter = AnimationEventParameter.String;
        StringParameter = argument ?? string.Empty;
    }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; }

    /// <summary>The method called.</summary>
    public string FunctionName { get; }

    /// <summary>Which argument is passed.</summary>
    public AnimationEventParameter Parameter { get; }

    /// <summary>The int argument.</summary>
    public int IntParameter { get; }

    /// <summary>The float argument.</summary>
    public float FloatParameter { get; }

    /// <summary>The string argument.</summary>
    public string StringParameter { get; } = string.Empty;
}
