using System.Numerics;
using Dashline.Engine.Animation;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using static Dashline.Game.Shared.GameNames;

namespace Multiplayer.Networking;

/// <summary>
/// What a networked player object looks like in the online run. The object this client controls is invisible and
/// sits on the local player's runner, so its <see cref="NetworkTransform"/> reports that runner's place. Every other
/// one shows a runner with a name tag that moves smoothly: the network places the object itself wherever a position
/// arrives, and the figure (a child) goes from the position received before to the latest one over the time that
/// passed between their arrivals, so it lags one message behind and never jumps. A big leap (a restart) is taken at
/// once. Put it on the template before the <see cref="NetworkTransform"/>, so the copy of the runner's place is made
/// before the send in the same frame.
/// </summary>
public sealed class RemoteRunner : Component
{
    /// <summary>A move longer than this between two messages is a jump cut, not a run.</summary>
    public const float SnapDistance = 6f;

    // The time between two arrivals that the figure takes to cover their distance: a steady sender's frame, at most
    // a quarter second (a runner that stood still for a second starts off briskly).
    private const double MinInterval = 1.0 / 240.0;
    private const double MaxInterval = 0.25;

    // The top speed the figure's animation reads as running flat out.
    private const float RunSpeed = 5f;

    private static readonly Color[] s_colors =
    {
        Color.FromHex("#E5533D")!.Value, Color.FromHex("#8ED23F")!.Value, Color.FromHex("#2FB6C9")!.Value,
        Color.FromHex("#B463CC")!.Value, Color.FromHex("#FFB531")!.Value, Color.FromHex("#4B9CF2")!.Value,
    };

    private NetworkIdentity? _identity;
    private Transform? _local;
    private Animator? _animator;
    private Vector3 _from;
    private Vector3 _to;
    private double _fromTime;
    private double _toTime;
    private Vector3 _shown;

    /// <summary>The figure shown for a remote player: a child holding the runner figure and its name tag.</summary>
    public SceneObject? figure;

    /// <summary>Where the figure stands now (the interpolated place).</summary>
    public Vector3 Shown => _shown;

    /// <summary>The name shown over a remote player's runner: "Runner" and the first four characters of its id.</summary>
    public static string DisplayName(string id) => "Runner " + (id.Length > 4 ? id[..4] : id);

    /// <summary>A colour for the player with this id, the same on every client.</summary>
    public static Color ColorFor(string id)
    {
        uint hash = 2166136261;
        foreach (char c in id)
        {
            hash = (hash ^ c) * 16777619;
        }

        return s_colors[hash % (uint)s_colors.Length];
    }

    /// <inheritdoc />
    protected override void Start()
    {
        _identity = GetComponent<NetworkIdentity>();
        if (_identity is null)
        {
            return;
        }

        if (_identity.GetIsControlling())
        {
            _local = World.FindObjectOfType<PlayerInput>()?.Transform;
            figure?.SetActive(false);
            if (_local is not null)
            {
                Transform.Position = _local.Position;
            }

            return;
        }

        _from = _to = _shown = Transform.Position;
        _fromTime = _toTime = Time.UnscaledTime;
        if (figure is not null)
        {
            figure.Name = DisplayName(_identity.GetID());
            var color = ColorFor(_identity.GetID());
            figure.GetComponent<RunnerFigure>()?.SetSkin(color);
            if (figure.GetComponent<NameTag>() is { } tag)
            {
                tag.color = color;
            }

            _animator = figure.GetComponent<Animator>();
            figure.Transform.Forward = Vector3.UnitX;
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (_identity is null)
        {
            return;
        }

        if (_identity.GetIsControlling())
        {
            if (_local is { } local && !local.Object.IsDestroyed)
            {
                Transform.Position = local.Position;
            }

            return;
        }

        double now = Time.UnscaledTime;
        var received = Transform.Position;
        if (received != _to)
        {
            // A new message: go on from where the figure stands toward it.
            _from = _shown;
            _fromTime = _toTime;
            _to = received;
            _toTime = now;
            if (Vector3.DistanceSquared(_from, _to) > SnapDistance * SnapDistance)
            {
                _from = _to;
            }
        }

        double interval = Math.Clamp(_toTime - _fromTime, MinInterval, MaxInterval);
        float t = (float)Math.Clamp((now - _toTime) / interval, 0.0, 1.0);
        var next = Vector3.Lerp(_from, _to, t);
        float dt = Time.UnscaledDeltaTime;
        float speed = dt > 0f ? Vector3.Distance(next, _shown) / dt : 0f;
        var step = next - _shown;
        _shown = next;
        if (figure is null)
        {
            return;
        }

        figure.Transform.Position = _shown;
        step.Y = 0f;
        if (step.LengthSquared() > 1e-8f)
        {
            figure.Transform.Forward = Vector3.Normalize(step);
        }

        _animator?.SetFloat(AnimatorParameters.Speed, Math.Clamp(speed / RunSpeed, 0f, 1f));
    }
}
