using Dashline.Engine.Physics;
using Dashline.Engine.Scenes;

/// <summary>
/// The finish line's report: when a runner (tag "Player" or "Enemy") enters the line's trigger volume, the race
/// manager hears of its arrival through <see cref="GameManager.PlayerArrived"/>. Any other contact is ignored. The
/// line's object carries the tag "Finish", which makes the runner itself stop and dance.
/// </summary>
public sealed class Finish : Component
{
    /// <inheritdoc />
    protected override void OnTriggerEnter(Collider other)
    {
        var runner = other.Object;
        if (runner.CompareTag("Player") || runner.CompareTag("Enemy"))
        {
            GameManager.instance?.PlayerArrived(runner);
        }
    }
}
