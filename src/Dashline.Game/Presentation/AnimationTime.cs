using Dashline.Engine.Animation;
using Dashline.Engine.Scenes;

/// <summary>
/// Starts its object's animation part-way through its cycle: at creation the first animator on the object or its
/// children plays the state "Action" from <see cref="startTime"/> (0 start, 1 end of the cycle), so copies of one
/// animated object do not all move in step.
/// </summary>
public sealed class AnimationTime : Component
{
    /// <summary>The state played.</summary>
    public const string ActionState = "Action";

    /// <summary>Normalised start point within the cycle.</summary>
    public float startTime;

    /// <summary>The animator found at creation.</summary>
    public Animator? anim;

    /// <inheritdoc />
    protected override void Awake()
    {
        anim = GetComponentInChildren<Animator>(includeInactive: true);
        if (anim is null)
        {
            Log.Warn($"{Object.Name}: no animator to start at {startTime:0.##} of its cycle.");
            return;
        }

        anim.Play(ActionState, startTime);
    }
}
