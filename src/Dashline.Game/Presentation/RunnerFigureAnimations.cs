/*
 * Poses the runner's bones from formulas of time instead of recorded keyframes, and wires those
 * formulas into one state machine. BuildController declares the parameters, wraps each Sample
 * method in a clip, attaches the sound and control events, and joins the states with transitions.
 * A Sample method gets a pose and the clip time in seconds and writes bone offsets and angles in
 * degrees; it keeps nothing between calls, so the same time gives the same pose. Wave, Pulse01,
 * Smooth and JumpArc shape the motion. Clip lengths in BuildController are repeated as periods
 * inside the samplers, so the two must be changed together or loops will jerk at the seam.
 */
using System.Numerics;
using Dashline.Engine.Animation;
using Dashline.Engine.Numerics;
using static Dashline.Game.Shared.GameNames;

/// <summary>
/// The runners' shared animation controller and its procedural clips, posing the bones of <see cref="RunnerFigure"/>.
/// Parameters: float "Speed" (0 stands and breathes, 1 runs flat out), triggers "Die", "Revive", "Dance" and
/// "Jump", int "AnimationType" (the dance: 0 cheer, 1 spin, 2 jumping jacks, 3 hip sway, 4 robot, 5 disco; other
/// values cheer), int "Jump ID" (0 tuck, 1 front flip, 2 star, 3 split leap, 4 spin), bool "On Ladder" (climb).
/// Every jump ends by calling SwitchControll(1) and then CheckIfHadToStop() on the runner. (A jump cut short by a
/// fall never gets there; the runner's own Revive gives control back.) Other events play the runner's sounds through
/// PlaySoundFromArray (<see cref="GameAudio"/>'s indices): a step each time a foot lands in the run cycle, a whoosh
/// at a jump's start and a step at its landing, a clank per rung climbed, a boing on getting up.
/// Angles: positive pitch swings a hanging limb forward and tips the torso back; positive roll swings a limb
/// toward +X (the figure's right).
/// </summary>
public static class RunnerFigureAnimations
{
    /// <summary>Name of the idle/run blend state.</summary>
    public const string LocomotionState = "Locomotion";

    /// <summary>Name of the knocked-down state.</summary>
    public const string DieState = "Die";

    /// <summary>Name of the getting-up state.</summary>
    public const string ReviveState = "Revive";

    /// <summary>Name of the ladder state.</summary>
    public const string ClimbState = "Climb";

    /// <summary>Prefix of the dance states ("Dance0" to "Dance5").</summary>
    public const string DanceStatePrefix = "Dance";

    /// <summary>Prefix of the jump states ("Jump0" to "Jump4").</summary>
    public const string JumpStatePrefix = "Jump";

    /// <summary>Number of dances.</summary>
    public const int DanceCount = 6;

    /// <summary>Number of jumps.</summary>
    public const int JumpCount = 5;

    /// <summary>Length of every jump in seconds.</summary>
    public const float JumpSeconds = 0.9f;

    /// <summary>
    /// These aliases take their values from RunnerFigure, so the clips address bones by the same
    /// names the figure defines.
    /// </summary>
    private const string Hips = RunnerFigure.HipsBone;
    private const string Spine = RunnerFigure.SpineBone;
    private const string Head = RunnerFigure.HeadBone;
    private const string ArmL = RunnerFigure.ArmLeftBone;
    private const string ArmR = RunnerFigure.ArmRightBone;
    private const string ForearmL = RunnerFigure.ForearmLeftBone;
    private const string ForearmR = RunnerFigure.ForearmRightBone;
    private const string LegL = RunnerFigure.LegLeftBone;
    private const string LegR = RunnerFigure.LegRightBone;
    private const string ShinL = RunnerFigure.ShinLeftBone;
    private const string ShinR = RunnerFigure.ShinRightBone;

    // Idle and run share one cycle length so the blend between them keeps both in step: 2 s holds one breath and
    // five strides.
    private const float LocomotionCycle = 2f;
    /// <summary>
    /// Must stay a whole number: SampleRun's angle then ends the cycle on a full turn (5 strides
    /// give 10π) and the loop joins. AddFootsteps uses it too, so the sounds follow a change of
    /// stride count.
    /// </summary>
    private const int StridesPerCycle = 5;

    // Robot dance key poses, one per beat: left arm pitch, left elbow, right arm pitch, right elbow, head yaw, hips yaw.
    private static readonly float[] s_robotPoses =
    {
        90f, 0f, 0f, 90f, 0f, 0f,
        90f, 90f, 90f, 0f, 30f, 0f,
        0f, 90f, 90f, 90f, -30f, 20f,
        45f, 45f, 135f, 0f, 0f, 20f,
        135f, 0f, 45f, 45f, 30f, -20f,
        90f, 90f, 90f, 90f, 0f, -20f,
        0f, 0f, 170f, 0f, -30f, 0f,
        170f, 0f, 0f, 0f, 0f, 0f,
    };

    /// <summary>
    /// Built on the first read of Controller and then shared, so a change made to that instance
    /// reaches every figure playing it. Code that wants to alter a controller should take its own
    /// from BuildController.
    /// </summary>
    private static readonly Lazy<AnimatorController> s_controller = new(BuildController);

    /// <summary>The controller every runner figure plays; built once and shared.</summary>
    public static AnimatorController Controller => s_controller.Value;

    /// <summary>
    /// Declares on <paramref name="controller"/> every parameter the runner components and the track set: "Speed",
    /// "AnimationType", "Die", "Revive", "Dance", "Jump ID", "Jump" and "On Ladder".
    /// </summary>
    public static void AddParameters(AnimatorController controller)
    {
        // BuildController calls this before it adds any transition, since the conditions refer to
        // these parameters by name.
        ArgumentNullException.ThrowIfNull(controller);
        controller.AddParameter(AnimatorParameters.Speed, AnimatorParameterType.Float);
        controller.AddParameter(AnimatorParameters.AnimationType, AnimatorParameterType.Int);
        controller.AddParameter(AnimatorParameters.Die, AnimatorParameterType.Trigger);
        controller.AddParameter(AnimatorParameters.Revive, AnimatorParameterType.Trigger);
        controller.AddParameter(AnimatorParameters.Dance, AnimatorParameterType.Trigger);
        controller.AddParameter(AnimatorParameters.JumpId, AnimatorParameterType.Int);
        controller.AddParameter(AnimatorParameters.Jump, AnimatorParameterType.Trigger);
        controller.AddParameter(AnimatorParameters.OnLadder, AnimatorParameterType.Bool);
    }

    /// <summary>Builds a fresh copy of the runner controller (the shared one is <see cref="Controller"/>).</summary>
    public static AnimatorController BuildController()
    {
        // The order of the any-state transitions matters. The fallback dance and jump test only
        // their trigger, so they also hold whenever a numbered one does; they are added last and
        // rely on the earlier match being preferred.
        var c = new AnimatorController("Runner");
        AddParameters(c);

        var locomotion = c.AddState(LocomotionState);
        // Idle sits at Speed 0 and Run at Speed 1 of the same state, so speeding up shifts the
        // blend and needs no transition.
        locomotion.AddBlendMotion(AnimatorParameters.Speed, 0f, new AnimationClip("Idle", LocomotionCycle, true, SampleIdle));
        locomotion.AddBlendMotion(AnimatorParameters.Speed, 1f, AddFootsteps(new AnimationClip("Run", LocomotionCycle, true, SampleRun)));
        c.DefaultState = locomotion;

        // The 0.8 s here is also the period in SampleClimb. The two clanks lie 0.4 s apart, half a
        // loop, so one falls in each half of the left and right alternation.
        var climbClip = new AnimationClip("Climb", 0.8f, true, SampleClimb);
        Sound(climbClip, 0.06f, GameAudio.LadderSound);
        Sound(climbClip, 0.46f, GameAudio.LadderSound);
        var climb = c.AddState(ClimbState, climbClip);
        // The ladder is entered only from locomotion, so a jump, dance or revival is not cut off
        // by "On Ladder". It is a bool and not a trigger: climbing lasts as long as it is set, and
        // clearing it leads back.
        locomotion.AddTransition(climb, 0.15f).AddCondition(AnimatorConditionMode.If, AnimatorParameters.OnLadder);
        climb.AddTransition(locomotion, 0.15f).AddCondition(AnimatorConditionMode.IfNot, AnimatorParameters.OnLadder);

        // Does not loop and gets no exit of its own, so the figure stays down until another
        // any-state transition, normally Revive, takes it out. The 0.55 s is the 0.38 s fall plus
        // the 0.17 s bounce in SampleDie.
        var die = c.AddState(DieState, new AnimationClip(DieState, 0.55f, false, SampleDie));
        c.AddAnyStateTransition(die, 0.08f).AddCondition(AnimatorConditionMode.If, AnimatorParameters.Die);

        var reviveClip = new AnimationClip(ReviveState, 0.7f, false, SampleRevive);
        Sound(reviveClip, 0.05f, GameAudio.GetUpSound);
        var revive = c.AddState(ReviveState, reviveClip);
        c.AddAnyStateTransition(revive, 0.05f).AddCondition(AnimatorConditionMode.If, AnimatorParameters.Revive);
        // With no condition but the exit time, the state returns to locomotion by itself once the
        // clip has played through.
        revive.AddTransition(locomotion, 0.2f).WithExitTime(1f);

        // The position in this array is the "AnimationType" value. A new dance needs an entry here
        // and in danceLengths, and a higher DanceCount; a count beyond either array would throw
        // while the controller is built.
        Action<AnimationPose, float>[] dances = { SampleCheer, SampleSpin, SampleJumpingJacks, SampleHipSway, SampleRobot, SampleDisco };
        // Each length is a whole number of the periods its sampler uses, such as 1.2 s for one
        // full turn of SampleSpin and 1.6 s for the eight beats of SampleRobot.
        float[] danceLengths = { 1f, 1.2f, 0.8f, 1f, 1.6f, 1f };
        AnimatorState? firstDance = null;
        for (int i = 0; i < DanceCount; i++)
        {
            var state = c.AddState(DanceStatePrefix + i, new AnimationClip(DanceStatePrefix + i, danceLengths[i], true, dances[i]));
            firstDance ??= state;
            // Both conditions must hold, so the trigger picks the dance whose number is set. With
            // "AnimationType" 9 no numbered transition matches and the fallback below plays
            // Dance0. Dances loop and get no way back to locomotion here; they end through an
            // any-state transition such as a jump or Revive.
            c.AddAnyStateTransition(state, 0.2f)
                .AddCondition(AnimatorConditionMode.If, AnimatorParameters.Dance)
                .AddCondition(AnimatorConditionMode.Equals, AnimatorParameters.AnimationType, i);
        }

        // A dance id the figure has no dance for still dances.
        c.AddAnyStateTransition(firstDance!, 0.2f).AddCondition(AnimatorConditionMode.If, AnimatorParameters.Dance);

        // The position in this array is the "Jump ID" value, and JumpCount must match its length.
        Action<AnimationPose, float>[] jumps = { SampleTuckJump, SampleFlipJump, SampleStarJump, SampleLeapJump, SampleSpinJump };
        AnimatorState? firstJump = null;
        for (int i = 0; i < JumpCount; i++)
        {
            // All jumps share JumpSeconds because JumpArc divides by it; a clip of another length
            // would land too early or be cut off in the air.
            var clip = new AnimationClip(JumpStatePrefix + i, JumpSeconds, false, jumps[i]);
            AddControlHandBack(clip);
            Sound(clip, 0.02f, GameAudio.JumpSound);
            // Plays at 0.8 s, 0.1 s before the arc is back at 0 and ahead of the hand-back events
            // at 0.86 s and 0.87 s.
            Sound(clip, JumpSeconds - 0.1f, GameAudio.StepLeft);
            var state = c.AddState(JumpStatePrefix + i, clip);
            firstJump ??= state;
            c.AddAnyStateTransition(state, 0.08f)
                .AddCondition(AnimatorConditionMode.If, AnimatorParameters.Jump)
                .AddCondition(AnimatorConditionMode.Equals, AnimatorParameters.JumpId, i);
            // Leaves only after the whole clip, so the hand-back events near its end come before
            // the exit.
            state.AddTransition(locomotion, 0.15f).WithExitTime(1f);
        }

        // An unknown jump id still jumps, so control always comes back.
        c.AddAnyStateTransition(firstJump!, 0.08f).AddCondition(AnimatorConditionMode.If, AnimatorParameters.Jump);
        return c;
    }

    // A foot lands each time the bounce is lowest: twice a stride, alternating feet.
    private static AnimationClip AddFootsteps(AnimationClip run)
    {
        // Ten steps in 2 s put one every 0.2 s, at 0.01, 0.21 and so on up to 1.81. SampleRun's
        // hips are lowest where its sine is 0, which is at each multiple of 0.2 s; the extra 0.01
        // s puts the sound just after that point.
        int steps = StridesPerCycle * 2;
        for (int k = 0; k < steps; k++)
        {
            Sound(run, (k * LocomotionCycle / steps) + 0.01f, k % 2 == 0 ? GameAudio.StepLeft : GameAudio.StepRight);
        }

        return run;
    }

    /// <summary>
    /// The event carries the method's name and the sound's index. Using nameof makes a rename of
    /// the method show up at compile time instead of as a lost sound.
    /// </summary>
    private static void Sound(AnimationClip clip, float time, int sound) =>
        clip.AddEvent(new AnimationEvent(time, nameof(PlaySoundAnimEvent.PlaySoundFromArray), sound));

    private static void AddControlHandBack(AnimationClip clip)
    {
        // The order counts: control is switched on first and the stop check follows 0.01 s later.
        // Both times are measured from the clip's end, so they stay inside it if the length
        // changes.
        clip.AddEvent(new AnimationEvent(clip.Length - 0.04f, nameof(CharacterController.SwitchControll), 1));
        clip.AddEvent(new AnimationEvent(clip.Length - 0.03f, nameof(CharacterController.CheckIfHadToStop)));
    }

    /// <summary>
    /// Swings between -1 and 1, starting at 0 when the phase is 0. Time and period are in seconds
    /// and the phase is in radians; a loop joins only if its length is a whole number of periods.
    /// </summary>
    private static float Wave(float t, float period, float phase = 0f) => MathF.Sin((MathF.Tau * t / period) + phase);

    /// <summary>
    /// Rises from 0 to 1 and back once per period without going negative. With a period of 0.8 s it
    /// gives 0 at 0 s, 0.5 at 0.2 s and 1 at 0.4 s.
    /// </summary>
    private static float Pulse01(float t, float period) => 0.5f - (0.5f * MathF.Cos(MathF.Tau * t / period));

    /// <summary>
    /// The clamp lets callers pass values below 0 or above 1, which they use to start a move late,
    /// finish it early or hold it at full.
    /// </summary>
    private static float Smooth(float x) => MathX.SmoothStep(Math.Clamp(x, 0f, 1f));

    private static void SampleIdle(AnimationPose pose, float t)
    {
        float breath = Wave(t, LocomotionCycle);
        pose.SetPosition(Spine, new Vector3(0f, 0.015f * breath, 0f));
        pose.SetRotation(Spine, new Vector3(-2f - (1.5f * breath), 0f, 0f));
        // The phase of 0.6 radians makes the head lead the breath by about 0.19 s of the 2 s
        // cycle, so the two don't move as one block.
        pose.SetRotation(Head, new Vector3(3f * Wave(t, LocomotionCycle, 0.6f), 0f, 0f));
        // Left and right arms use opposite roll signs, so both move away from the body together: 7
        // degrees at rest, 9.5 at the top of the breath and 4.5 at the bottom.
        pose.SetRotation(ArmL, new Vector3(4f, 0f, -7f - (2.5f * breath)));
        pose.SetRotation(ArmR, new Vector3(4f, 0f, 7f + (2.5f * breath)));
        pose.SetRotation(ForearmL, new Vector3(14f, 0f, 0f));
        pose.SetRotation(ForearmR, new Vector3(14f, 0f, 0f));
        pose.SetRotation(ShinL, new Vector3(-3f, 0f, 0f));
        pose.SetRotation(ShinR, new Vector3(-3f, 0f, 0f));
    }

    private static void SampleRun(AnimationPose pose, float t)
    {
        // The stride angle, one full turn every 0.4 s. The sine gives a leg's position and the
        // cosine its direction of travel, so every part of the run stays in step.
        float p = MathF.Tau * StridesPerCycle * t / LocomotionCycle;
        float s = MathF.Sin(p);
        float c = MathF.Cos(p);

        // Seen from behind, the bounce, the side-to-side sway, the kicked-up heels and the arms held out from the
        // body are what say "running".
        pose.SetPosition(Hips, new Vector3(0.02f * s, (0.09f * MathF.Abs(s)) - 0.05f, 0f));
        // Negative pitch leans the body forward, and the head's positive pitch below takes back
        // part of it. The spine's yaw runs against the hips' so the shoulders counter the pelvis.
        pose.SetRotation(Hips, new Vector3(-16f, 8f * s, 5f * s));
        pose.SetRotation(Spine, new Vector3(-6f, -14f * s, -3f * s));
        pose.SetRotation(Head, new Vector3(12f, 6f * s, 0f));
        pose.SetRotation(LegL, new Vector3(48f * s, 0f, 0f));
        pose.SetRotation(LegR, new Vector3(-48f * s, 0f, 0f));
        // The knee folds only while the cosine is positive, which is while this leg swings
        // forward: up to 105 degrees at mid-swing, and a steady 15 on the way back. The right shin
        // uses the negated cosine because its leg is half a stride off.
        pose.SetRotation(ShinL, new Vector3(-15f - (90f * MathF.Max(0f, c)), 0f, 0f));
        pose.SetRotation(ShinR, new Vector3(-15f - (90f * MathF.Max(0f, -c)), 0f, 0f));
        // Each arm swings against the leg on its own side: when the left leg is 48 degrees
        // forward, the left arm is 55 degrees back.
        pose.SetRotation(ArmL, new Vector3(-55f * s, 0f, -24f));
        pose.SetRotation(ArmR, new Vector3(55f * s, 0f, 24f));
        pose.SetRotation(ForearmL, new Vector3(80f, 0f, 0f));
        pose.SetRotation(ForearmR, new Vector3(80f, 0f, 0f));
    }

    private static void SampleClimb(AnimationPose pose, float t)
    {
        // The limbs of one side reach together while the other side pulls. At 0.2 s c is 1, so the
        // left arm is at 175 degrees with a straight elbow and the left knee is raised, while the
        // right arm is at 125 with its elbow bent and the right leg is straight.
        float c = Wave(t, 0.8f);
        float up = 0.5f + (0.5f * c);
        float down = 1f - up;
        pose.SetPosition(Hips, new Vector3(0f, 0.04f * c, 0f));
        pose.SetRotation(Hips, new Vector3(-6f, 0f, 0f));
        pose.SetRotation(Head, new Vector3(-15f, 0f, 0f));
        pose.SetRotation(ArmL, new Vector3(150f + (25f * c), 0f, -8f));
        pose.SetRotation(ArmR, new Vector3(150f - (25f * c), 0f, 8f));
        pose.SetRotation(ForearmL, new Vector3(25f * down, 0f, 0f));
        pose.SetRotation(ForearmR, new Vector3(25f * up, 0f, 0f));
        pose.SetRotation(LegL, new Vector3(60f * up, 0f, 0f));
        pose.SetRotation(ShinL, new Vector3(-90f * up, 0f, 0f));
        pose.SetRotation(LegR, new Vector3(60f * down, 0f, 0f));
        pose.SetRotation(ShinR, new Vector3(-90f * down, 0f, 0f));
    }

    // Lying on the back, arms flung out; amount 0 stands, 1 lies flat.
    private static void DownPose(AnimationPose pose, float amount)
    {
        // Every value scales with amount, so 0 gives the rest pose. SampleDie ends at 1 and
        // SampleRevive starts there, which lets the second take over from the first without a
        // jump.
        pose.SetPosition(Hips, new Vector3(0f, -0.44f * amount, 0.25f * amount));
        pose.SetRotation(Hips, new Vector3(90f * amount, 0f, 0f));
        pose.SetRotation(Head, new Vector3(-12f * amount, 0f, 0f));
        pose.SetRotation(ArmL, new Vector3(20f * amount, 0f, -80f * amount));
        pose.SetRotation(ArmR, new Vector3(20f * amount, 0f, 80f * amount));
        pose.SetRotation(ForearmL, new Vector3(10f * amount, 0f, 0f));
        pose.SetRotation(ForearmR, new Vector3(10f * amount, 0f, 0f));
        pose.SetRotation(LegL, new Vector3(0f, 0f, -14f * amount));
        pose.SetRotation(LegR, new Vector3(0f, 0f, 14f * amount));
        pose.SetRotation(ShinL, new Vector3(-10f * amount, 0f, 0f));
        pose.SetRotation(ShinR, new Vector3(-10f * amount, 0f, 0f));
    }

    private static void SampleDie(AnimationPose pose, float t)
    {
        // Topples (accelerating), then bounces once on the ground.
        float fall = Math.Min(1f, (t / 0.38f) * (t / 0.38f));
        // Squaring the time makes the fall speed up: at 0.19 s, half of the 0.38 s, the body has
        // tipped only a quarter of the way, 22.5 degrees.
        DownPose(pose, fall);
        if (t > 0.38f)
        {
            // Half a sine wave over the last 0.17 s lifts the hips from 90 to 83 degrees and lets
            // them settle again. It replaces the hip rotation DownPose has just set, so it has to
            // come after that call.
            float bounce = MathF.Sin(MathF.PI * Math.Clamp((t - 0.38f) / 0.17f, 0f, 1f));
            pose.SetRotation(Hips, new Vector3(90f - (7f * bounce), 0f, 0f));
        }
    }

    private static void SampleRevive(AnimationPose pose, float t)
    {
        // Runs the fallen pose backwards and is upright at 0.5 s; the clamp in Smooth holds it
        // there for the rest of the clip.
        DownPose(pose, 1f - Smooth(t / 0.5f));
        if (t > 0.45f)
        {
            // A little hop as it finds its feet.
            float hop = MathF.Sin(MathF.PI * Math.Clamp((t - 0.45f) / 0.25f, 0f, 1f));
            // Replaces the hip position set by DownPose. The hop can start at 0.45 s because
            // little of the rise is left by then; started much earlier, it would snap the hips up
            // from the ground.
            pose.SetPosition(Hips, new Vector3(0f, 0.08f * hop, 0f));
        }
    }

    private static void SampleCheer(AnimationPose pose, float t)
    {
        float w = Wave(t, 1f);
        // Taking the absolute value gives two hops per one-second loop, while the arms and spine
        // sway once.
        float hop = MathF.Abs(Wave(t, 1f));
        pose.SetPosition(Hips, new Vector3(0f, 0.14f * hop, 0f));
        pose.SetRotation(Spine, new Vector3(8f, 0f, 4f * w));
        pose.SetRotation(Head, new Vector3(12f, 0f, -8f * w));
        // Both arms add the sway with the same sign, so they wave to the same side instead of
        // opening and closing: at full sway the left is at -128 and the right at 172.
        pose.SetRotation(ArmL, new Vector3(0f, 0f, -150f + (22f * w)));
        pose.SetRotation(ArmR, new Vector3(0f, 0f, 150f + (22f * w)));
        pose.SetRotation(ForearmL, new Vector3(0f, 0f, 25f * w));
        pose.SetRotation(ForearmR, new Vector3(0f, 0f, 25f * w));
        pose.SetRotation(ShinL, new Vector3(-25f * (1f - hop), 0f, 0f));
        pose.SetRotation(ShinR, new Vector3(-25f * (1f - hop), 0f, 0f));
        pose.SetRotation(LegL, new Vector3(12f * (1f - hop), 0f, 0f));
        pose.SetRotation(LegR, new Vector3(12f * (1f - hop), 0f, 0f));
    }

    private static void SampleSpin(AnimationPose pose, float t)
    {
        pose.SetPosition(Hips, new Vector3(0f, 0.06f + (0.05f * Wave(t, 0.6f)), 0f));
        // Turns at a steady rate and reaches 360 degrees just as the 1.2 s loop ends, which is the
        // same heading as 0. The bob above has half that period, so it also joins.
        pose.SetRotation(Hips, new Vector3(0f, 360f * t / 1.2f, 0f));
        pose.SetRotation(Head, new Vector3(10f, 0f, 0f));
        pose.SetRotation(ArmL, new Vector3(0f, 0f, -95f));
        pose.SetRotation(ArmR, new Vector3(0f, 0f, 95f));
        pose.SetRotation(ForearmL, new Vector3(0f, 0f, -15f));
        pose.SetRotation(ForearmR, new Vector3(0f, 0f, 15f));
        pose.SetRotation(LegR, new Vector3(35f, 0f, 20f));
        pose.SetRotation(ShinR, new Vector3(-70f, 0f, 0f));
    }

    private static void SampleJumpingJacks(AnimationPose pose, float t)
    {
        float open = Pulse01(t, 0.8f);
        // Two hops for each opening and closing: the feet are down at 0 s with the limbs closed
        // and at 0.4 s with them fully open.
        float hop = MathF.Abs(Wave(t, 0.8f));
        pose.SetPosition(Hips, new Vector3(0f, 0.13f * hop, 0f));
        pose.SetRotation(ArmL, new Vector3(0f, 0f, -(15f + (155f * open))));
        pose.SetRotation(ArmR, new Vector3(0f, 0f, 15f + (155f * open)));
        pose.SetRotation(LegL, new Vector3(0f, 0f, -(3f + (24f * open))));
        pose.SetRotation(LegR, new Vector3(0f, 0f, 3f + (24f * open)));
        pose.SetRotation(Head, new Vector3(6f, 0f, 0f));
    }

    private static void SampleHipSway(AnimationPose pose, float t)
    {
        float s = Wave(t, 1f);
        pose.SetPosition(Hips, new Vector3(0.08f * s, -0.03f + (0.03f * MathF.Abs(s)), 0f));
        pose.SetRotation(Hips, new Vector3(0f, 10f * s, 16f * s));
        pose.SetRotation(Spine, new Vector3(0f, 0f, -24f * s));
        pose.SetRotation(Head, new Vector3(0f, -10f * s, 12f * s));
        pose.SetRotation(ArmL, new Vector3(45f + (35f * s), 0f, -20f));
        pose.SetRotation(ArmR, new Vector3(45f - (35f * s), 0f, 20f));
        pose.SetRotation(ForearmL, new Vector3(70f, 0f, 0f));
        pose.SetRotation(ForearmR, new Vector3(70f, 0f, 0f));
        // Only the leg away from the sway bends. When the hips move right, s is positive and the
        // left knee gives while the right stays straight; the other pair mirrors this.
        pose.SetRotation(LegL, new Vector3(14f * MathF.Max(0f, s), 0f, 0f));
        pose.SetRotation(ShinL, new Vector3(-30f * MathF.Max(0f, s), 0f, 0f));
        pose.SetRotation(LegR, new Vector3(14f * MathF.Max(0f, -s), 0f, 0f));
        pose.SetRotation(ShinR, new Vector3(-30f * MathF.Max(0f, -s), 0f, 0f));
    }

    private static void SampleRobot(AnimationPose pose, float t)
    {
        const int beats = 8;
        const float beat = 1.6f / beats;
        // The clamp matters at the very end of the clip: t of 1.6 would give beat 8 and read past
        // the table's last row.
        int k = Math.Clamp((int)(t / beat), 0, beats - 1);
        // Beat 0 starts from pose 7, so the loop's first move leads on from its last pose.
        int prev = (k + beats - 1) % beats;

        // Snaps to each key pose in the first 30 % of its beat, then holds stiffly.
        float snap = Smooth((t - (k * beat)) / (beat * 0.3f));
        // Blends one column of the table from the previous row to the current one; a row holds 6
        // values. At 0.23 s, k is 1 and snap is halfway through its 0.06 s, so the head yaw (field
        // 4) is midway between 0 and 30, at 15.
        float Key(int field) => s_robotPoses[(prev * 6) + field] + ((s_robotPoses[(k * 6) + field] - s_robotPoses[(prev * 6) + field]) * snap);

        pose.SetRotation(ArmL, new Vector3(Key(0), 0f, -10f));
        pose.SetRotation(ForearmL, new Vector3(Key(1), 0f, 0f));
        pose.SetRotation(ArmR, new Vector3(Key(2), 0f, 10f));
        pose.SetRotation(ForearmR, new Vector3(Key(3), 0f, 0f));
        pose.SetRotation(Head, new Vector3(0f, Key(4), 0f));
        pose.SetRotation(Hips, new Vector3(0f, Key(5), 0f));
        // Odd beats dip the hips and bend the knees. This switches at once with the beat and
        // doesn't pass through snap.
        pose.SetPosition(Hips, new Vector3(0f, -0.04f * (k % 2), 0f));
        pose.SetRotation(ShinL, new Vector3(-12f * (k % 2), 0f, 0f));
        pose.SetRotation(ShinR, new Vector3(-12f * (k % 2), 0f, 0f));
    }

    private static void SampleDisco(AnimationPose pose, float t)
    {
        // Stretching the pulse beyond 0 to 1 makes the arm pause at both ends: it stays down while
        // the pulse is below about 0.19 and fully up while it is above about 0.81.
        float up = Smooth(Pulse01(t, 1f) * 1.6f - 0.3f);
        float s = Wave(t, 1f);
        pose.SetPosition(Hips, new Vector3(0f, -0.04f + (0.04f * MathF.Abs(s)), 0f));
        pose.SetRotation(Hips, new Vector3(0f, -15f + (30f * up), 10f * s));
        pose.SetRotation(Spine, new Vector3(0f, 0f, -10f * s));
        pose.SetRotation(ArmR, new Vector3(20f, 0f, 30f + (120f * up)));
        pose.SetRotation(ForearmR, new Vector3(0f, 0f, 0f));
        pose.SetRotation(ArmL, new Vector3(-10f, 0f, -40f));
        pose.SetRotation(ForearmL, new Vector3(95f, 0f, 40f));
        pose.SetRotation(Head, new Vector3(-10f * up, 20f * up, 0f));
        pose.SetRotation(LegL, new Vector3(0f, 0f, -8f));
        pose.SetRotation(ShinR, new Vector3(-20f * (1f - up), 0f, 0f));
        pose.SetRotation(LegR, new Vector3(10f * (1f - up), 0f, 6f));
    }

    // Height of a jump over its course: 0 at take-off and landing, 1 at the top.
    private static float JumpArc(float t)
    {
        // Limits the course to the jump itself, so a time past the end gives height 0 and not a
        // negative one.
        float x = Math.Clamp(t / JumpSeconds, 0f, 1f);
        // A parabola; the factor 4 brings its peak to 1. At 0.225 s x is 0.25 and the height 0.75,
        // and at 0.45 s it is 1.
        return 4f * x * (1f - x);
    }

    /// <summary>
    /// Raises only the hips bone, by 0.9 at the peak. Callers scale the arc for a higher or lower
    /// jump: the flip reaches 0.99 and the leap 0.72.
    /// </summary>
    private static void Lift(AnimationPose pose, float arc) => pose.SetPosition(Hips, new Vector3(0f, 0.9f * arc, 0f));

    private static void SampleTuckJump(AnimationPose pose, float t)
    {
        float h = JumpArc(t);
        Lift(pose, h);
        // Scaling by the height folds the legs on the way up and has them straight again at the
        // landing.
        pose.SetRotation(LegL, new Vector3(85f * h, 0f, -6f));
        pose.SetRotation(LegR, new Vector3(85f * h, 0f, 6f));
        pose.SetRotation(ShinL, new Vector3(-120f * h, 0f, 0f));
        pose.SetRotation(ShinR, new Vector3(-120f * h, 0f, 0f));
        pose.SetRotation(ArmL, new Vector3(130f * h, 0f, -15f));
        pose.SetRotation(ArmR, new Vector3(130f * h, 0f, 15f));
        pose.SetRotation(Head, new Vector3(10f * h, 0f, 0f));
    }

    private static void SampleFlipJump(AnimationPose pose, float t)
    {
        float h = JumpArc(t);
        // The turn starts after about 0.07 s and is complete at about 0.79 s, so the figure is
        // upright before it touches down. Negative pitch makes it a forward flip.
        float turn = Smooth((t / JumpSeconds * 1.25f) - 0.1f);
        Lift(pose, h * 1.1f);
        pose.SetRotation(Hips, new Vector3(-360f * turn, 0f, 0f));
        pose.SetRotation(LegL, new Vector3(95f * h, 0f, 0f));
        pose.SetRotation(LegR, new Vector3(95f * h, 0f, 0f));
        pose.SetRotation(ShinL, new Vector3(-130f * h, 0f, 0f));
        pose.SetRotation(ShinR, new Vector3(-130f * h, 0f, 0f));
        pose.SetRotation(ArmL, new Vector3(80f * h, 0f, -10f));
        pose.SetRotation(ArmR, new Vector3(80f * h, 0f, 10f));
        pose.SetRotation(ForearmL, new Vector3(60f * h, 0f, 0f));
        pose.SetRotation(ForearmR, new Vector3(60f * h, 0f, 0f));
    }

    private static void SampleStarJump(AnimationPose pose, float t)
    {
        float h = JumpArc(t);
        // The factor 1.8 reaches full spread at just over half height, so the star is held from
        // 0.15 s to 0.75 s and not shown only at the peak.
        float spread = Smooth(h * 1.8f);
        Lift(pose, h);
        pose.SetRotation(ArmL, new Vector3(0f, 0f, -150f * spread));
        pose.SetRotation(ArmR, new Vector3(0f, 0f, 150f * spread));
        pose.SetRotation(LegL, new Vector3(0f, 0f, -38f * spread));
        pose.SetRotation(LegR, new Vector3(0f, 0f, 38f * spread));
        pose.SetRotation(Head, new Vector3(15f * spread, 0f, 0f));
        pose.SetRotation(Spine, new Vector3(10f * spread, 0f, 0f));
    }

    private static void SampleLeapJump(AnimationPose pose, float t)
    {
        float h = JumpArc(t);
        // Full from 0.625 of the height upward, which holds the split through the middle of the
        // leap. It falls to 0 with the height, so the legs are together at landing.
        float split = Smooth(h * 1.6f);
        Lift(pose, h * 0.8f);
        pose.SetRotation(Hips, new Vector3(-18f * split, 0f, 0f));
        pose.SetRotation(LegL, new Vector3(75f * split, 0f, 0f));
        pose.SetRotation(LegR, new Vector3(-65f * split, 0f, 0f));
        pose.SetRotation(ShinR, new Vector3(-35f * split, 0f, 0f));
        pose.SetRotation(ArmL, new Vector3(-50f * split, 0f, -20f));
        pose.SetRotation(ArmR, new Vector3(150f * split, 0f, 10f));
        pose.SetRotation(Head, new Vector3(18f * split, 0f, 0f));
    }

    private static void SampleSpinJump(AnimationPose pose, float t)
    {
        float h = JumpArc(t);
        // One full yaw turn between about 0.08 s and 0.83 s, leaving a short moment facing forward
        // at each end.
        float turn = Smooth((t / JumpSeconds * 1.2f) - 0.1f);
        float tuck = Smooth(h * 2f);
        Lift(pose, h);
        pose.SetRotation(Hips, new Vector3(0f, 360f * turn, 0f));
        pose.SetRotation(ArmL, new Vector3(60f * tuck, 0f, -25f * tuck));
        pose.SetRotation(ArmR, new Vector3(60f * tuck, 0f, 25f * tuck));
        // The signs are opposite to the arms' own roll, so the forearms fold inward across the
        // body for the spin; tuck opens them again before the landing.
        pose.SetRotation(ForearmL, new Vector3(0f, 0f, 110f * tuck));
        pose.SetRotation(ForearmR, new Vector3(0f, 0f, -110f * tuck));
        pose.SetRotation(LegL, new Vector3(20f * tuck, 0f, 0f));
        pose.SetRotation(ShinL, new Vector3(-40f * tuck, 0f, 0f));
        pose.SetRotation(LegR, new Vector3(-10f * tuck, 0f, 0f));
    }
}
