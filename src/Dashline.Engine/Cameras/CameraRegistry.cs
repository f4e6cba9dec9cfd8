using Dashline.Engine.Collections;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Cameras;

/// <summary>
/// The world's camera bookkeeping: enabled virtual cameras (with the order they became eligible, for priority
/// ties), target groups, and the cached main camera. Added to a world the first time a camera component needs it.
/// </summary>
internal sealed class CameraRegistry : IWorldSystem
{
    private readonly List<VirtualCamera> _cameras = new(8);
    private readonly List<CameraTargetGroup> _groups = new(2);

    public MainCamera? Main { get; set; }

    public IReadOnlyList<VirtualCamera> Cameras => _cameras;

    public static CameraRegistry Of(World world) => world.GetSystem<CameraRegistry>() ?? world.AddSystem(new CameraRegistry());

    public void Add(VirtualCamera camera) => _cameras.AddOnce(camera);

    public void Remove(VirtualCamera camera) => _cameras.Remove(camera);

    public void Add(CameraTargetGroup group) => _groups.AddOnce(group);

    public void Remove(CameraTargetGroup group) => _groups.Remove(group);

    /// <summary>Brings every target group, then every virtual camera, up to date for this frame (each once per frame).</summary>
    public void UpdateAll(float deltaTime)
    {
        for (int i = 0; i < _groups.Count; i++)
        {
            _groups[i].UpdateForFrame();
        }

        for (int i = 0; i < _cameras.Count; i++)
        {
            _cameras[i].UpdateForFrame(deltaTime);
        }
    }

    /// <summary>The enabled, active virtual camera with the highest priority; ties go to the latest stamp.</summary>
    public VirtualCamera? FindLive()
    {
        VirtualCamera? best = null;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.Stamp > best.Stamp))
            {
                best = c;
            }
        }

        return best;
    }
}
