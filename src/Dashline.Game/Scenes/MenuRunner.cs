using Dashline.Engine.Animation;
using Dashline.Engine.Scenes;

/// <summary>
/// A runner standing on a menu's platform: it idles, starting its breathing part-way through the cycle so the
/// runners do not move in step, or dances the dance <see cref="dance"/> for good (-1: idles).
/// </summary>
public sealed class MenuRunner : Component
{
    /// <summary>The dance danced, 0 to <see cref="RunnerFigureAnimations.DanceCount"/> - 1; -1 to idle.</summary>
    public int dance = -1;

    /// <summary>Where in the idle cycle it starts, 0 to 1.</summary>
    public float cycleOffset;

    /// <inheritdoc />
    protected override void Start()
    {
        var anim = GetComponent<Animator>();
        if (anim is null)
        {
            return;
        }

        if (dance >= 0)
        {
            anim.Play(RunnerFigureAnimations.DanceStatePrefix + dance);
        }
        else
        {
            anim.Play(RunnerFigureAnimations.LocomotionState, cycleOffset);
        }
    }
}
