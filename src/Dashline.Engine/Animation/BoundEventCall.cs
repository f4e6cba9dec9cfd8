using Dashline.Engine.Scenes;

namespace Dashline.Engine.Animation;

/// <summary>An animation event's method bound to one component; exactly one of the delegates is set.</summary>
internal readonly record struct BoundEventCall(
    Component Target,
    Action? NoArgument,
    Action<int>? IntArgument,
    Action<float>? FloatArgument,
    Action<string>? StringArgument)
{
    /// <summary>Calls the method, passing the event's argument of the kind the method takes.</summary>
    public void Invoke(AnimationEvent e)
    {
        if (NoArgument is not null)
        {
            NoArgument();
        }
        else if (IntArgument is not null)
        {
            IntArgument(e.IntParameter);
        }
        else if (FloatArgument is not null)
        {
            FloatArgument(e.FloatParameter);
        }
        else
        {
            StringArgument?.Invoke(e.StringParameter);
        }
    }
}
