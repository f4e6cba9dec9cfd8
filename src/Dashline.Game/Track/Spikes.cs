using Dashline.Engine.Animation;
using Dashline.Engine.Scenes;
using Dashline.Engine.Sequences;
using static Dashline.Game.Shared.GameNames;

/// <summary>
/// A spike trap that flips its animation bool "Active" every <see cref="attackTime"/> seconds, the first time
/// <see cref="beginAt"/> × <see cref="attackTime"/> seconds after creation, so traps with the same period and different
/// phases take turns. Disabling the trap (its <see cref="Obstacle"/> does at game over) lowers the spikes and keeps
/// them down: a runner lying on the plate after the race is not hit again and again. Enabling it again restarts the
/// alternation with its phase, as does activating its object again.
/// What the two states look like is up to the trap's visuals (<see cref="SpikeVisual"/>).
/// </summary>
public sealed class Spikes : Component
{
    private Sequence? _timer;
    private Action? _updateTrap;

    /// <summary>Seconds between two changes of state; must be above 0.</summary>
    public float attackTime = 2f;

    /// <summary>Phase, from 0 to 1: the first change comes after <see cref="beginAt"/> × <see cref="attackTime"/> seconds.</summary>
    public float beginAt;

    /// <summary>The trap's animation controller (same object), found at creation.</summary>
    public Animator? anim;

    /// <inheritdoc />
    protected override void Awake()
    {
        anim = GetComponent<Animator>();
        StartTimer();
    }

    /// <summary>True when the spikes are up (or rising).</summary>
    public bool IsUp => anim is not null && anim.GetBool(AnimatorParameters.Active);

    /// <inheritdoc />
    protected override void OnEnable()
    {
        // Disabling stops the timer, and so does a deactivation of the object; coming back restarts it.
        if (_timer is null || _timer.IsDone)
        {
            StartTimer();
        }
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        StopSequence(_timer);
        _timer = null;
        anim?.SetBool(AnimatorParameters.Active, false);
    }

    private void StartTimer()
    {
        _updateTrap ??= UpdateTrap;
        _timer = InvokeRepeating(_updateTrap, beginAt * attackTime, attackTime);
    }

    private void UpdateTrap()
    {
        if (anim is not null)
        {
            anim.SetBool(AnimatorParameters.Active, !anim.GetBool(AnimatorParameters.Active));
        }
    }
}
