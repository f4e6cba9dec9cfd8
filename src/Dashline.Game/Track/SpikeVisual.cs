using System.Numerics;
using Dashline.Engine.Animation;
using Dashline.Engine.Numerics;
using Dashline.Engine.Physics;
using Dashline.Engine.Scenes;
using static Dashline.Game.Shared.GameNames;

/// <summary>
/// Shows a spike trap's state: reads the trap's animation bool "Active", eases <see cref="spikes"/> between its
/// lowered and raised local heights, and keeps the trap's "Obstacle" volume (<see cref="hazard"/>) live only while
/// the spikes are more than half way up and the trap (<see cref="trap"/>) works. A runner caught on the plate when the
/// spikes come up is hit; once the trap is switched off its spikes sink and are harmless from that moment.
/// </summary>
public sealed class SpikeVisual : Component
{
    /// <summary>Share of the way up from which the spikes hurt.</summary>
    public const float DangerFrom = 0.5f;

    private float _progress;

    /// <summary>The trap's animation controller; found on the same object at creation when not set.</summary>
    public Animator? anim;

    /// <summary>The moving spikes (a child of the trap).</summary>
    public Transform? spikes;

    /// <summary>The trap's "Obstacle" volume; found among the trap's children at creation when not set.</summary>
    public Collider? hazard;

    /// <summary>The trap that raises the spikes; found on the same object at creation when not set.</summary>
    public Spikes? trap;

    /// <summary>Local height of <see cref="spikes"/> when lowered.</summary>
    public float loweredHeight = -0.45f;

    /// <summary>Local height of <see cref="spikes"/> when raised.</summary>
    public float raisedHeight;

    /// <summary>Seconds the spikes take to rise or sink all the way; 0 snaps.</summary>
    public float travelTime = 0.15f;

    /// <summary>How far up the spikes are, from 0 (down) to 1 (up).</summary>
    public float Progress => _progress;

    /// <inheritdoc />
    protected override void Awake()
    {
        anim ??= GetComponent<Animator>();
        hazard ??= FindHazard(Object);
        trap ??= GetComponent<Spikes>();
        _progress = IsActive() ? 1f : 0f;
        Apply();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        float target = IsActive() ? 1f : 0f;
        if (_progress != target)
        {
            float step = travelTime > 0f ? Time.FrameDeltaTime / travelTime : 1f;
            _progress = target > _progress ? MathF.Min(target, _progress + step) : MathF.Max(target, _progress - step);
        }

        Apply();
    }

    private bool IsActive() => anim is not null && anim.GetBool(AnimatorParameters.Active);

    private void Apply()
    {
        if (spikes is not null)
        {
            var p = spikes.LocalPosition;
            float y = loweredHeight + ((raisedHeight - loweredHeight) * MathX.SmoothStep(_progress));
            if (p.Y != y)
            {
                spikes.LocalPosition = new Vector3(p.X, y, p.Z);
            }
        }

        if (hazard is not null)
        {
            bool live = _progress > DangerFrom && (trap is null || trap.IsActiveAndEnabled);
            if (hazard.Enabled != live)
            {
                hazard.Enabled = live;
            }
        }
    }

    private static Collider? FindHazard(SceneObject root)
    {
        var found = new List<Collider>();
        root.GetComponentsInChildren(found, includeInactive: true);
        for (int i = 0; i < found.Count; i++)
        {
            if (found[i].Object.CompareTag(Tags.Obstacle))
            {
                return found[i];
            }
        }

        return null;
    }
}
