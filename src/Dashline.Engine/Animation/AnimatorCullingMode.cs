namespace Dashline.Engine.Animation;

/// <summary>What an <see cref="Animator"/> does while nothing is drawn (a headless world).</summary>
public enum AnimatorCullingMode
{
    /// <summary>Poses the bones every update, drawn or not (for a game that reads bone transforms in headless runs).</summary>
    AlwaysAnimate,

    /// <summary>Runs states, events and transitions as always, but leaves the bones alone while nothing is drawn.</summary>
    CullUpdateTransforms,
}
