using Dashline.Engine.Physics;
using Dashline.Engine.Scenes;
using static Dashline.Game.Shared.GameNames;

/// <summary>
/// A trigger volume on the track that makes every runner entering it jump, or climb a ladder at reduced speed.
/// It acts at most once per runner for the life of the scene: a runner put back on its path behind the volume
/// passes through it the second time without effect.
/// </summary>
public sealed class ActionTrigger : Component
{
    /// <summary>Ladders slow the climb to 40 % of the runner's speed.</summary>
    public const float LadderSpeedLimit = 0.4f;

    /// <summary>Number of jump animations: "Jump ID" takes the values 0 to 4.</summary>
    public const int JumpAnimationCount = 5;

    /// <summary>What the volume does to a runner.</summary>
    public enum TriggerType
    {
        /// <summary>Commits the runner to a jump at top speed.</summary>
        Jump = 0,

        /// <summary>The foot (<see cref="isExit"/> false) or the top (true) of a ladder.</summary>
        Ladder = 1,
    }

    /// <summary>What the volume does.</summary>
    public TriggerType triggerType;

    /// <summary>For a ladder: false on the volume at its foot, true on the volume at its top.</summary>
    public bool isExit;

    /// <summary>
    /// Everything that has entered the volume, in order; never cleared. An object without a runner is recorded
    /// as null once, so a later contact of such an object is ignored as well. Room for a bonus crowd is made up
    /// front, so its runners passing one after another do not grow the list mid-run.
    /// </summary>
    public List<CharacterController?> pastCharacters = new(32);

    /// <inheritdoc />
    protected override void OnTriggerEnter(Collider other)
    {
        var c = other.GetComponent<CharacterController>();

        // Membership is checked before the null check on purpose: the first contact of anything is recorded.
        if (pastCharacters.Contains(c))
        {
            return;
        }

        pastCharacters.Add(c);
        if (c is null)
        {
            return;
        }

        switch (triggerType)
        {
            case TriggerType.Jump:
                // A runner already committed to a jump keeps whatever target it had.
                if (c.canBeControlled)
                {
                    c.speed = c.maxSpeed;
                }

                c.canBeControlled = false;
                if (c.anim is not null)
                {
                    c.anim.SetInteger(AnimatorParameters.JumpId, Random.Range(0, JumpAnimationCount));
                    c.anim.SetTrigger(AnimatorParameters.Jump);
                }

                break;
            case TriggerType.Ladder when !isExit:
                c.anim?.SetBool(AnimatorParameters.OnLadder, true);
                c.speedLimit = LadderSpeedLimit;
                break;
            case TriggerType.Ladder:
                c.anim?.SetBool(AnimatorParameters.OnLadder, false);
                c.speedLimit = 1f;
                break;
        }
    }
}
