using System.Numerics;
using Dashline.Engine.Numerics;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Cameras;

/// <summary>
/// Shows the live virtual camera through the main camera of its object. In its late update it first brings the
/// target groups and virtual cameras up to date, then picks the live camera (enabled, active, highest priority;
/// ties go to the latest activated or re-prioritised) and writes the pose to its own transform and the field of
/// view to the <see cref="MainCamera"/> on the same object.
/// <para>When the live camera changes the picture blends over <see cref="BlendTime"/> seconds with an ease in and
/// out, starting from the pose on screen at that moment, so a blend interrupted by another change never jumps; a
/// camera with its own <see cref="VirtualCamera.BlendIn"/> is blended to (or cut to, at 0) over that time instead.
/// The first camera ever shown is cut to. With no live camera the main camera holds its last pose; when one
/// comes back the picture blends to it from there.</para>
/// <para><see cref="Shake"/> jolts the picture (a knock, a landing): the main camera is offset across and up its view
/// by a smooth wobble that dies away, on top of whatever pose it shows or holds, and is back on that pose exactly
/// when the shake ends. The wobble is a fixed function of the time since the shake began, so it looks the same at
/// any frame rate.</para>
/// <para>In a <see cref="World.Headless"/> world the cameras are not brought up to date and no pose is written (a
/// shake still runs its course on the pose held).</para>
/// </summary>
public sealed class CameraBrain : Component
{
    private VirtualCamera? _live;
    private CameraPose _blendFrom;
    private float _blendElapsed;
    private float _blendDuration;
    private bool _hasShown;
    private CameraRegistry? _registry;
    private MainCamera? _main;
    private Vector3 _unshaken;
    private bool _shaken;
    private float _shakeAmplitude;
    private float _shakeDuration;
    private float _shakeElapsed;

    /// <summary>Seconds a change of live camera takes (default 0.6); 0 cuts.</summary>
    public float BlendTime { get; set; } = 0.6f;

    /// <summary>When true, blends and damping run on real time, so they go on while the game time is paused.</summary>
    public bool IgnoreTimeScale { get; set; }

    /// <summary>The virtual camera shown (or blended to) now, or null when none is live.</summary>
    public VirtualCamera? LiveCamera => _live;

    /// <summary>True while a blend is in progress.</summary>
    public bool IsBlending => _live is not null && _blendElapsed < _blendDuration;

    /// <summary>How far the current blend has come, eased, 0 to 1 (1 when not blending).</summary>
    public float BlendProgress => _blendDuration <= 0f ? 1f : MathX.SmoothStep(_blendElapsed / _blendDuration);

    /// <summary>Raised when the live camera changes (old, new); either may be null.</summary>
    public event Action<VirtualCamera?, VirtualCamera?>? LiveCameraChanged;

    /// <summary>The pose the main camera shows now, without the shake.</summary>
    public CameraPose CurrentPose => new(_shaken ? _unshaken : Transform.Position, Transform.Rotation, GetComponent<MainCamera>()?.FieldOfView ?? 50f);

    /// <summary>True while a shake is under way.</summary>
    public bool IsShaking => _shakeElapsed < _shakeDuration;

    /// <summary>
    /// Shakes the picture by up to <paramref name="amplitude"/> metres, dying away over <paramref name="seconds"/>.
    /// A shake at least as strong as what is left of the current one replaces it; a weaker one is lost in it.
    /// </summary>
    public void Shake(float amplitude, float seconds)
    {
        if (!(amplitude > 0f) || !(seconds > 0f) || amplitude < ShakeLeft())
        {
            return;
        }

        _shakeAmplitude = amplitude;
        _shakeDuration = seconds;
        _shakeElapsed = 0f;
    }

    /// <inheritdoc />
    protected internal override void LateUpdate()
    {
        float dt = IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.FrameDeltaTime;
        // Systems are never taken out of a world, so the registry found once stays this world's.
        var registry = _registry ??= CameraRegistry.Of(World);

        // In a headless world nothing is drawn: the live camera is still picked (and its change announced), but no
        // camera works out a pose.
        bool drawn = !World.Headless;
        if (drawn)
        {
            registry.UpdateAll(dt);
        }

        var live = registry.FindLive();
        if (live != _live)
        {
            var old = _live;
            if (live is not null)
            {
                float blend = live.BlendIn ?? BlendTime;
                if (_hasShown && blend > 0f)
                {
                    _blendFrom = CurrentPose;
                    _blendDuration = blend;
                }
                else
                {
                    _blendDuration = 0f;
                }

                _blendElapsed = 0f;
            }

            _live = live;
            LiveCameraChanged?.Invoke(old, live);
        }
        else if (_live is not null && _blendElapsed < _blendDuration)
        {
            _blendElapsed = MathF.Min(_blendElapsed + dt, _blendDuration);
        }

        if (_live is null)
        {
            ApplyShake(dt);
            return;
        }

        if (!drawn)
        {
            ApplyShake(dt);
            _hasShown = true;
            return;
        }

        var target = _live.Pose;
        var pose = _blendElapsed < _blendDuration
            ? CameraPose.Lerp(_blendFrom, target, MathX.SmoothStep(_blendElapsed / _blendDuration))
            : target;
        Transform.Position = pose.Position;
        Transform.Rotation = pose.Rotation;
        _shaken = false;
        ApplyShake(dt);
        var main = _main is not null && !_main.IsDestroyed ? _main : (_main = GetComponent<MainCamera>());
        if (main is not null)
        {
            main.FieldOfView = pose.FieldOfView;
        }

        _hasShown = true;
    }

    // What is left of the current shake's strength.
    private float ShakeLeft()
    {
        if (_shakeElapsed >= _shakeDuration)
        {
            return 0f;
        }

        float left = 1f - (_shakeElapsed / _shakeDuration);
        return _shakeAmplitude * left * left;
    }

    private void ApplyShake(float dt)
    {
        if (_shakeElapsed >= _shakeDuration)
        {
            if (_shaken)
            {
                Transform.Position = _unshaken;
                _shaken = false;
            }

            return;
        }

        if (!_shaken)
        {
            _unshaken = Transform.Position;
        }

        _shakeElapsed = MathF.Min(_shakeElapsed + dt, _shakeDuration);
        float strength = ShakeLeft();
        if (strength <= 0f)
        {
            Transform.Position = _unshaken;
            _shaken = false;
            return;
        }

        // Two incommensurate sines per axis: a wobble that never repeats within a shake, yet is smooth. Each axis
        // stays within ±0.7, so the offset never exceeds the strength.
        float t = _shakeElapsed;
        float x = (0.42f * MathF.Sin(t * 37.1f)) + (0.28f * MathF.Sin((t * 23.3f) + 1.3f));
        float y = (0.42f * MathF.Sin((t * 31.7f) + 0.7f)) + (0.28f * MathF.Sin((t * 19.9f) + 2.1f));
        var rotation = Transform.Rotation;
        var offset = (Vector3.Transform(Vector3.UnitX, rotation) * x) + (Vector3.Transform(Vector3.UnitY, rotation) * y);
        Transform.Position = _unshaken + (offset * strength);
        _shaken = true;
    }
}
