using System.Numerics;
using Dashline.Engine.Numerics;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Cameras;

/// <summary>
/// The camera the picture is filmed from: the renderer uses this object's transform (looking along its forward,
/// -Z, with its up) and the lens below. A <see cref="CameraBrain"/> on the same object drives it from virtual
/// cameras. One per scene is expected; <see cref="Find"/> returns the first active one.
/// </summary>
public sealed class MainCamera : Component
{
    private Matrix4x4 _viewProjection;
    private bool _viewProjectionKnown;
    private int _viewProjectionVersion;
    private float _viewProjectionAspect;
    private float _viewProjectionFov;
    private float _viewProjectionNear;
    private float _viewProjectionFar;

    /// <summary>Vertical field of view in degrees (default 50).</summary>
    public float FieldOfView { get; set; } = 50f;

    /// <summary>Near clipping distance in metres (default 0.1).</summary>
    public float Near { get; set; } = 0.1f;

    /// <summary>Far clipping distance in metres (default 500).</summary>
    public float Far { get; set; } = 500f;

    /// <summary>
    /// The active main camera of <paramref name="world"/>, or null. The answer is cached and looked up again once
    /// the cached camera is destroyed or inactive.
    /// </summary>
    public static MainCamera? Find(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var registry = CameraRegistry.Of(world);
        var cached = registry.Main;
        if (cached is not null && cached.IsActiveAndEnabled)
        {
            return cached;
        }

        registry.Main = world.FindObjectOfType<MainCamera>();
        return registry.Main;
    }

    /// <summary>The world-to-view matrix of the current pose (System.Numerics row-vector convention).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pos = Transform.Position;
            var rot = Transform.Rotation;
            return Matrix4x4.CreateLookAt(pos, pos + Vector3.Transform(MathX.Forward, rot), Vector3.Transform(Vector3.UnitY, rot));
        }
    }

    /// <summary>The perspective projection for a picture of <paramref name="aspect"/> = width / height.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(FieldOfView, 1f, 179f) * MathX.Deg2Rad, aspect > 0f ? aspect : 1f, Near, Far);

    /// <summary>
    /// Projects <paramref name="worldPoint"/> to window pixels (origin top left) for a window of
    /// <paramref name="width"/> × <paramref name="height"/>. False when the point is behind the camera.
    /// </summary>
    public bool WorldToScreen(Vector3 worldPoint, int width, int height, out Vector2 screen)
    {
        var clip = Vector4.Transform(new Vector4(worldPoint, 1f), ViewProjection(height > 0 ? (float)width / height : 1f));
        if (clip.W <= 1e-6f)
        {
            screen = default;
            return false;
        }

        float x = clip.X / clip.W;
        float y = clip.Y / clip.W;
        screen = new Vector2((x + 1f) * 0.5f * width, (1f - y) * 0.5f * height);
        return true;
    }

    // Every name tag projects through the same camera each frame: the product is kept while the pose and lens are.
    private Matrix4x4 ViewProjection(float aspect)
    {
        var t = Transform;

        // Read first, so that any later move of the camera (or a parent) shows in the version.
        _ = t.LocalToWorld;
        int version = t.WorldVersion;
        if (!_viewProjectionKnown || version != _viewProjectionVersion || !SameBits(aspect, _viewProjectionAspect)
            || !SameBits(FieldOfView, _viewProjectionFov) || !SameBits(Near, _viewProjectionNear) || !SameBits(Far, _viewProjectionFar))
        {
            _viewProjection = ViewMatrix * ProjectionMatrix(aspect);
            _viewProjectionVersion = version;
            _viewProjectionAspect = aspect;
            _viewProjectionFov = FieldOfView;
            _viewProjectionNear = Near;
            _viewProjectionFar = Far;
            _viewProjectionKnown = true;
        }

        return _viewProjection;
    }

    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        var registry = World.GetSystem<CameraRegistry>();
        if (registry is not null && registry.Main == this)
        {
            registry.Main = null;
        }
    }
}
