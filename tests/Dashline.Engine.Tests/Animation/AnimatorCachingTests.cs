/*
 * Drives an Animator on a small figure with two bones, frame by frame, and compares the current
 * state and bone rotations with what an uncached lookup would give. Each test builds a controller,
 * assigns it to the animator, steps the world with Frames, then changes something a cache might
 * have missed and steps again. The world and figure are fields, but xUnit makes a new instance of
 * the class for each test case, so nothing carries over. Changes only show after a world frame, so
 * every check follows a call to Frames.
 */
using System.Numerics;
using Dashline.Engine.Animation;
using Dashline.Engine.Numerics;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Tests.Animation;

/// <summary>
/// Animators remember what they looked up (bone indices by the order a sampler asks, the rotation of each bone's last
/// Euler angles, condition parameters per controller version): what they show must stay what a fresh lookup gives.
/// </summary>
public sealed class AnimatorCachingTests : IDisposable
{
    /// <summary>
    /// With clips one second long, each frame moves the normalized time by 0.1.
    /// </summary>
    private const float Dt = 0.1f;
    private readonly World _world = new();
    private readonly SceneObject _figure;
    private readonly Transform _a;
    private readonly Transform _b;
    private readonly Animator _animator;

    public AnimatorCachingTests()
    {
        _figure = _world.CreateObject("Figure");
        // A is a child of the figure and B a child of A; samplers address both by object name.
        _a = _world.CreateObject("A", _figure.Transform).Transform;
        _b = _world.CreateObject("B", _a).Transform;
        _animator = _figure.AddComponent<Animator>();
    }

    public void Dispose() => _world.Dispose();

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _world.Frame(Dt);
        }
    }

    /// <summary>
    /// Reads the local rotation back as Euler angles in degrees, so B's value does not include the
    /// turn of its parent A.
    /// </summary>
    private static float Pitch(Transform t) => MathX.ToEuler(t.LocalRotation).X;

    // The animator stops re-trying transitions that each failed on an unset trigger or bool; whatever can make one
    // pass afterwards must still make it fire on the next frame.
    [Theory]
    [InlineData("trigger")]
    [InlineData("bool")]
    [InlineData("exit time added")]
    [InlineData("condition added")]
    [InlineData("transition added")]
    [InlineData("any-state transition added")]
    public void QuietTransitions_FireOnTheFrameAfterWhateverLetsThemPass(string change)
    {
        var c = new AnimatorController();
        c.AddParameter("Go", AnimatorParameterType.Trigger);
        c.AddParameter("Flag", AnimatorParameterType.Bool);
        var clip = new AnimationClip("Loop", 1f, true, (_, _) => { });
        var idle = c.AddState("Idle", clip);
        var run = c.AddState("Run", clip);
        // Four transitions stay shut for different reasons: an unset trigger, a false bool, no
        // condition or exit time at all, and an any-state one that also waits for Flag.
        idle.AddTransition(run, 0f).AddCondition(AnimatorConditionMode.If, "Go");
        idle.AddTransition(run, 0f).AddCondition(AnimatorConditionMode.If, "Flag");
        var bare = idle.AddTransition(run, 0f);
        // With self-transitions off, setting Flag in the bool case cannot re-enter Idle through
        // this transition in place of going to Run.
        c.AddAnyStateTransition(idle, 0f).AddCondition(AnimatorConditionMode.If, "Flag").CanTransitionToSelf = false;
        _animator.Controller = c;
        // Twelve frames give the animator time to try every transition, fail and go quiet before
        // anything changes.
        Frames(12);
        Assert.Equal("Idle", _animator.CurrentStateName);

        switch (change)
        {
            case "trigger":
                _animator.SetTrigger("Go");
                break;
            case "bool":
                _animator.SetBool("Flag", true);
                break;
            case "exit time added":
                // The next frame takes the state to 1.3, past 1.25, so the transition opens
                // exactly then.
                bare.WithExitTime(1.25f); // the state is at 1.2 after 12 frames of 0.1 s
                break;
            case "condition added":
                // Flag is still false, so an IfNot condition on it holds at once; the next two
                // cases rely on the same.
                bare.AddCondition(AnimatorConditionMode.IfNot, "Flag");
                break;
            case "transition added":
                idle.AddTransition(run, 0f).AddCondition(AnimatorConditionMode.IfNot, "Flag");
                break;
            default:
                c.AddAnyStateTransition(run, 0f).AddCondition(AnimatorConditionMode.IfNot, "Flag");
                break;
        }

        // A single frame is the point of the test: a transition noticed one frame later would
        // still leave Idle here.
        Frames(1);
        Assert.Equal("Run", _animator.CurrentStateName);
    }

    [Fact]
    public void Sampler_ThatChangesWhichBonesItWritesAndInWhatOrder_MovesTheRightBones()
    {
        // Frame by frame: A then B, B then A, B only (with a name built afresh, not the same string), A only.
        int frame = 0;
        // The sampler reads the captured frame counter, which changes only in the loop below, so
        // one world frame always sees one order of writes.
        var clip = new AnimationClip("Mixed", 10f, true, (pose, t) =>
        {
            switch (frame % 4)
            {
                case 0:
                    pose.SetRotation("A", new Vector3(10, 0, 0));
                    pose.SetRotation("B", new Vector3(20, 0, 0));
                    break;
                case 1:
                    pose.SetRotation("B", new Vector3(30, 0, 0));
                    pose.SetRotation("A", new Vector3(40, 0, 0));
                    break;
                case 2:
                    // An equal name in a different string object must still find B, so a match by
                    // reference alone is not enough.
                    pose.SetRotation(new string('B', 1), new Vector3(50, 0, 0));
                    break;
                default:
                    pose.SetRotation("A", new Vector3(60, 0, 0));
                    break;
            }
        });
        var c = new AnimatorController();
        c.AddState("Mixed", clip);
        _animator.Controller = c;

        // A bone the sampler skips goes back to its rest pitch of 0 and does not keep its last
        // value: A is 40 in the second frame and 0 in the third. The fifth and sixth frames repeat
        // the first two orders.
        var expected = new[] { (10f, 20f), (40f, 30f), (0f, 50f), (60f, 0f), (10f, 20f), (40f, 30f) };
        foreach (var (a, b) in expected)
        {
            Frames(1);
            Assert.Equal(a, Pitch(_a), 2);
            Assert.Equal(b, Pitch(_b), 2);
            frame++;
        }
    }

    [Fact]
    public void EulerWrites_ShowEachFramesAngles_AlsoWhenTheyReturnToEarlierOnes()
    {
        // Covers a repeated value, a return to 15 after other angles, 0 followed by −0 (equal as
        // floats but different in their bits), and a steep pitch.
        float[] angles = { 15f, 15f, -40f, 15f, 0f, -0f, 89f };
        int frame = 0;
        var c = new AnimatorController();
        c.AddState("Swing", new AnimationClip("Swing", 10f, true, (pose, t) => pose.SetRotation("A", new Vector3(angles[frame], 5f, 0))));
        _animator.Controller = c;
        for (; frame < angles.Length; frame++)
        {
            Frames(1);
            var want = MathX.FromEuler(new Vector3(angles[frame], 5f, 0));
            // Compares rotations, because different Euler angles can describe the same rotation.
            Assert.True(MathX.Angle(want, _a.LocalRotation) < 0.01f, $"frame {frame}: {MathX.ToEuler(_a.LocalRotation)}");
        }
    }

    [Fact]
    public void Transition_UsesAParameterAddedAfterItWasFirstTried()
    {
        var c = new AnimatorController();
        var idle = c.AddState("Idle");
        var run = c.AddState("Run");
        idle.AddTransition(run, 0f).AddCondition(AnimatorConditionMode.If, "Go");
        _animator.Controller = c;
        // The condition names a parameter that does not exist yet; it must fail quietly, and that
        // failed lookup must not be remembered for good.
        Frames(2);
        Assert.Equal("Idle", _animator.CurrentStateName);

        c.AddParameter("Go", AnimatorParameterType.Bool);
        Frames(1);
        // The new bool starts out false, so finding it must not be enough to fire the transition.
        Assert.Equal("Idle", _animator.CurrentStateName);
        _animator.SetBool("Go", true);
        Frames(1);
        Assert.Equal("Run", _animator.CurrentStateName);
    }

    [Fact]
    public void TransitionShared_ByTwoControllersWithDifferentParameters_ReadsEachOnesOwn()
    {
        // The same state (and its transition) sits in two controllers that list their parameters differently.
        var start = new AnimatorState("Start");
        var end = new AnimatorState("End");
        // Both animators evaluate this one condition object, so an index remembered on it for one
        // controller would be wrong for the other.
        start.AddTransition(end, 0f).AddCondition(AnimatorConditionMode.Greater, "Speed", 0.5f);
        var first = new AnimatorController("First");
        first.AddParameter("Speed", AnimatorParameterType.Float);
        first.AddState(start);
        first.AddState(end);
        var second = new AnimatorController("Second");
        // Other comes first here, so Speed is the second parameter in this controller and the
        // first in the other.
        second.AddParameter("Other", AnimatorParameterType.Float);
        second.AddParameter("Speed", AnimatorParameterType.Float);
        second.AddState(start);
        second.AddState(end);

        var other = _world.CreateObject("Other").AddComponent<Animator>();
        _animator.Controller = first;
        other.Controller = second;
        // Acts as bait: reading Speed by its position in the first controller would find this 1,
        // which is above 0.5, and wrongly move to End.
        other.SetFloat("Other", 1f);
        _animator.SetFloat("Speed", 1f);
        Frames(1);
        Assert.Equal("End", _animator.CurrentStateName);
        Assert.Equal("Start", other.CurrentStateName);

        other.SetFloat("Speed", 1f);
        Frames(1);
        Assert.Equal("End", other.CurrentStateName);
    }

    [Theory]
    [InlineData(true, 2, true)]
    [InlineData(true, 1, false)]
    [InlineData(false, 2, false)]
    public void TransitionOnAnIdAndATrigger_FiresOnlyWhenBothHold(bool trigger, int id, bool fires)
    {
        var c = new AnimatorController();
        c.AddParameter("Jump ID", AnimatorParameterType.Int);
        c.AddParameter("Jump", AnimatorParameterType.Trigger);
        var idle = c.AddState("Idle");
        var jump = c.AddState("Jump2");
        c.AddAnyStateTransition(jump, 0f)
            .AddCondition(AnimatorConditionMode.Equals, "Jump ID", 2)
            .AddCondition(AnimatorConditionMode.If, "Jump");
        _animator.Controller = c;
        // This frame settles the animator in Idle, with Jump ID at its default, before the
        // parameters change.
        Frames(1);

        _animator.SetInteger("Jump ID", id);
        if (trigger)
        {
            _animator.SetTrigger("Jump");
        }

        Frames(1);
        Assert.Equal(fires ? "Jump2" : "Idle", _animator.CurrentStateName);
        // A trigger is used up only by the transition it fires. With the wrong id, 1, it stays
        // set; with id 2 it is cleared, and in the last case it was never set.
        Assert.Equal(trigger && !fires, _animator.GetBool("Jump"));
    }

    [Fact]
    public void StateWithNothingToPlay_RunsItsClock_AndHoldsBonesAnimatedBeforeAtRest()
    {
        var rest = MathX.FromEuler(new Vector3(0, 30, 0));
        // The bone is turned before the controller is assigned, so 30° of yaw is the rest pose the
        // animator has to return to.
        _a.LocalRotation = rest;
        var c = new AnimatorController();
        c.AddParameter("Stop", AnimatorParameterType.Trigger);
        var pose = c.AddState("Pose", new AnimationClip("Pose", 1f, true, (p, t) => p.SetRotation("A", new Vector3(45, 0, 0))));
        var still = c.AddState("Still");
        pose.AddTransition(still, 0f).AddCondition(AnimatorConditionMode.If, "Stop");
        _animator.Controller = c;
        Frames(1);
        Assert.Equal(45f, Pitch(_a), 1);

        _animator.SetTrigger("Stop");
        Frames(1);
        // The transition has a duration of 0, so the state changes within the frame that sees the
        // trigger.
        Assert.Equal("Still", _animator.CurrentStateName);

        // Someone else turns the bone; the animator keeps putting it back at rest, as it does for any bone it animated.
        _a.LocalRotation = Quaternion.Identity;
        Frames(3);
        Assert.True(MathX.Angle(rest, _a.LocalRotation) < 0.01f);
        // Three frames of 0.1 s give 0.3: a state without a clip counts as one second long, and
        // the frame that entered it adds nothing.
        Assert.Equal(0.3f, _animator.NormalizedTime, 3);
    }
}
