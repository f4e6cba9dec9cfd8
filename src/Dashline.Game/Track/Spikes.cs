using Dashline.Engine.Animation;
using Dashline.Engine.Scenes;
using Dashline.Engine.Sequences;
using static Dashline.Game.Shared.GameNames;

/// <summary>
/// A spike trap that flips its animation bool "Active" every <see cref="attackTime"/> seconds, the first time
/// <see cref="beginAt"/> × <see cref="attackTime"/> seconds after creation, so traps with the same period and different
/// phases take turns. The timer keeps running while the component is disabled (a trap never freezes half way through
/// a race); deactivating the trap's object stops it, and activating the object again restarts it with its phase
/// (when the component is enabled then; otherwise when it is next enabled).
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

    /// <inheritdoc />
    protected override void OnEnable()
    {
        // The timer ends with a deactivation of the object; coming back restarts it.
        if (_timer is { IsDone: true })
        {
            StartTimer();
        }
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
