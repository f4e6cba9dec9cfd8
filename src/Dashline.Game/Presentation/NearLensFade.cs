using System.Numerics;
using Dashline.Engine.Cameras;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;

/// <summary>
/// Fades a runner that comes closer to the camera than <see cref="FadeDistance"/> and hides it nearer than
/// <see cref="HideDistance"/>, so a runner brushing past the lens never fills the picture. While faded the figure wears
/// see-through copies of its own materials (made once per material and kept), and gets them back when it is clear
/// again. Its name tag fades with it.
/// </summary>
public sealed class NearLensFade : Component
{
    /// <summary>Nearer than this to the camera (from the middle of the body), the runner begins to fade.</summary>
    public const float FadeDistance = 5.2f;

    /// <summary>Nearer than this the runner is not drawn at all.</summary>
    public const float HideDistance = 2.6f;

    // The middle of the body above the feet.
    private const float BodyHeight = 0.9f;

    private readonly List<MeshRenderer> _renderers = new(16);
    private readonly List<Material?> _own = new(16);
    private readonly Dictionary<Material, Material> _clear = new(4);
    private float _alpha = 1f;
    private bool _faded;

    /// <summary>How much of the runner shows, from 0 (hidden) to 1.</summary>
    public float Alpha => _alpha;

    /// <inheritdoc />
    protected override void Start() => Object.GetComponentsInChildren(_renderers, includeInactive: true);

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        // Only the picture fades; a world that is never drawn keeps the runner whole.
        if (World.Headless)
        {
            return;
        }

        var camera = MainCamera.Find(World);
        if (camera is null)
        {
            return;
        }

        float distance = Vector3.Distance(camera.Transform.Position, Transform.Position + new Vector3(0f, BodyHeight, 0f));
        _alpha = Math.Clamp((distance - HideDistance) / (FadeDistance - HideDistance), 0f, 1f);
        if (_alpha >= 1f)
        {
            if (_faded)
            {
                Restore();
            }

            return;
        }

        if (!_faded)
        {
            Fade();
        }

        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            r.Enabled = _alpha > 0f;
            if (_own[i] is { } own && r.Material is { } clear && !ReferenceEquals(clear, own))
            {
                var c = own.BaseColor;
                clear.BaseColor = new Color(c.R, c.G, c.B, c.A * _alpha);
            }
        }
    }

    private void Fade()
    {
        _faded = true;
        _own.Clear();
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            var own = r.Material;
            _own.Add(own);
            if (own is null)
            {
                continue;
            }

            if (!_clear.TryGetValue(own, out var clear))
            {
                clear = own.Clone();
                clear.Name = own.Name + " (fading)";
                _clear[own] = clear;
            }

            r.Material = clear;
        }
    }

    private void Restore()
    {
        _faded = false;
        for (int i = 0; i < _renderers.Count && i < _own.Count; i++)
        {
            if (_own[i] is { } own)
            {
                _renderers[i].Material = own;
            }

            _renderers[i].Enabled = true;
        }
    }
}
