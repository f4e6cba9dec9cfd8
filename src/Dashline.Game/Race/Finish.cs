using Dashline.Engine.Physics;
using Dashline.Engine.Scenes;
using static Dashline.Game.Shared.GameNames;

/// <summary>
/// The finish line's report: when a runner (tag <see cref="Tags.Player"/> or <see cref="Tags.Enemy"/>) enters the line's trigger volume, the race
/// manager hears of its arrival through <see cref="GameManager.PlayerArrived"/>. Any other contact is ignored. The
/// line's object carries the tag <see cref="Tags.Finish"/>, which makes the runner itself stop and dance.
/// </summary>
public sealed class Finish : Component
{
    /// <inheritdoc />
    protected override void OnTriggerEnter(Collider other)
    {
        var runner = other.Object;
        if (runner.CompareTag(Tags.Player) || runner.CompareTag(Tags.Enemy))
        {
            GameManager.instance?.PlayerArrived(runner);
        }
    }
}
