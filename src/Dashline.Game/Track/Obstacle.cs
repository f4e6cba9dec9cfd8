using Dashline.Engine.Scenes;

/// <summary>
/// Switches its <see cref="workingComponents"/> off when the race ends. It listens for the end only while it is
/// enabled: an obstacle disabled before the end leaves its parts running.
/// </summary>
public sealed class Obstacle : Component
{
    /// <summary>The components to disable at game over, in order (for example <see cref="Rotating"/> components).</summary>
    public Component?[] workingComponents = [];

    /// <inheritdoc />
    protected override void OnEnable() => GameManager.OnGameOver += StopWorking;

    /// <inheritdoc />
    protected override void OnDisable() => GameManager.OnGameOver -= StopWorking;

    /// <summary>Disables every entry of <see cref="workingComponents"/>, in array order.</summary>
    public void StopWorking()
    {
        for (int i = 0; i < workingComponents.Length; i++)
        {
            var c = workingComponents[i];
            if (c is not null)
            {
                c.Enabled = false;
            }
        }
    }
}
