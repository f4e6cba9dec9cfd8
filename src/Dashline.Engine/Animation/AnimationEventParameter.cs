namespace Dashline.Engine.Animation;

/// <summary>What an animation event passes to the method it calls.</summary>
public enum AnimationEventParameter
{
    /// <summary>No argument: the method takes no parameter.</summary>
    None,

    /// <summary>An int argument.</summary>
    Int,

    /// <summary>A float argument.</summary>
    Float,

    /// <summary>A string argument.</summary>
    String,
}
