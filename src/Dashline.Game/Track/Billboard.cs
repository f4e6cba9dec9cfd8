using System.Numerics;
using Dashline.Engine.Cameras;
using Dashline.Engine.Scenes;

/// <summary>
/// Keeps its object turned so that its forward axis points at the main camera, with the world's up as the up
/// hint, every frame (name tags over the runners). Without a main camera the object keeps its rotation.
/// </summary>
public sealed class Billboard : Component
{
    /// <summary>The main camera's transform, found at creation (or at the start step if the camera came later).</summary>
    public Transform? cameraTransform;

    /// <inheritdoc />
    protected override void Awake() => cameraTransform = MainCamera.Find(World)?.Transform;

    /// <inheritdoc />
    protected override void Start()
    {
        // A runner may be created in the same scene build before the camera object exists.
        cameraTransform ??= MainCamera.Find(World)?.Transform;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (cameraTransform is null || cameraTransform.Object.IsDestroyed)
        {
            return;
        }

        Transform.LookAt(cameraTransform.Position, Vector3.UnitY);
    }
}
