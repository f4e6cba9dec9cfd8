using Dashline.Engine.Cameras;
using Dashline.Engine.Scenes;
using Dashline.Game.Shared;
using static Dashline.Game.Shared.GameNames;

/// <summary>
/// Chooses what the level's virtual cameras film and from which side. It never moves a camera itself: it sets the
/// cameras' priorities (the live camera with the highest priority is shown), hands them the runner to film and
/// switches them all off while the player's runner is down. One controller is live at a time, reached through
/// <see cref="instance"/>.
/// </summary>
public sealed class CameraController : Component
{

    /// <summary>The views; entries 0 to 2 film the current target, later ones keep the targets the scene gave them.</summary>
    public VirtualCamera[] cameras = Array.Empty<VirtualCamera>();

    /// <summary>The view chosen on the start step.</summary>
    public CameraAngle cameraAngle = CameraAngle.Back;

    /// <summary>The target last handed to the cameras through <see cref="SetTarget"/>.</summary>
    public Transform? currentTarget;

    private bool _duplicate;

    /// <summary>The views; each name is also the name of the camera object that shows it.</summary>
    public enum CameraAngle
    {
        /// <summary>Behind the runner.</summary>
        Back = 0,

        /// <summary>Beside the runner.</summary>
        Side = 1,

        /// <summary>Above the runner.</summary>
        Top = 2,

        /// <summary>The view for winning, beyond the finish.</summary>
        Win = 3,
    }

    /// <summary>The live camera controller of this thread, or null when none is.</summary>
    public static CameraController? instance => SceneInstance<CameraController>.Live;

    /// <summary>The scene object name of the camera that shows <paramref name="angle"/> ("Back", "Side", "Top", "Win").</summary>
    public static string NameOf(CameraAngle angle)
    {
        int i = (int)angle;
        return i >= 0 && i < Cameras.ByAngle.Count ? Cameras.ByAngle[i] : string.Empty;
    }

    /// <summary>
    /// Gives <paramref name="target"/> (or none) to the first three cameras as both look-at and follow target and
    /// remembers it; cameras from the fourth on are left alone.
    /// </summary>
    public void SetTarget(Transform? target)
    {
        int n = Math.Min(3, cameras.Length);
        for (int i = 0; i < n; i++)
        {
            if (cameras[i] is { } cam)
            {
                cam.LookAt = target;
                cam.Follow = target;
            }
        }

        currentTarget = target;
    }

    /// <summary>The target last given to <see cref="SetTarget"/>.</summary>
    public Transform? GetTarget() => currentTarget;

    /// <summary>
    /// Every camera gets priority 1 when its object's name equals the angle's name exactly, 0 otherwise; with no
    /// match every camera is at 0.
    /// </summary>
    public void SwitchCamera(CameraAngle angle)
    {
        string name = NameOf(angle);
        for (int i = 0; i < cameras.Length; i++)
        {
            if (cameras[i] is { } cam)
            {
                cam.Priority = string.Equals(cam.Object.Name, name, StringComparison.Ordinal) ? 1 : 0;
            }
        }
    }

    /// <summary>Deactivates every camera's object, so the picture holds its last pose.</summary>
    public void StopTracking() => SetCamerasActive(false);

    /// <summary>Activates every camera's object again; the view catches up with its target.</summary>
    public void StartTracking() => SetCamerasActive(true);

    /// <inheritdoc />
    protected override void Awake()
    {
        _duplicate = !SceneInstance<CameraController>.Claim(this);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        if (_duplicate)
        {
            return;
        }

        SwitchCamera(cameraAngle);
        if (GameManager.instance is { levelType: GameManager.LevelType.Bonus })
        {
            // The crowd is filmed as a whole; the remembered target stays as it was.
            var group = World.FindObjectOfType<CameraTargetGroup>();
            if (group is not null)
            {
                int n = Math.Min(3, cameras.Length);
                for (int i = 0; i < n; i++)
                {
                    if (cameras[i] is { } cam)
                    {
                        cam.LookAt = group.Transform;
                        cam.Follow = group.Transform;
                    }
                }
            }
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy() => SceneInstance<CameraController>.Release(this);

    private void SetCamerasActive(bool active)
    {
        for (int i = 0; i < cameras.Length; i++)
        {
            if (cameras[i] is { } cam && !cam.IsDestroyed)
            {
                cam.Object.SetActive(active);
            }
        }
    }
}
