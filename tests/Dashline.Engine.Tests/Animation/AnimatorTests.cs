/*
 * Plays small hand-built controllers on a three-level figure and checks parameters, transitions,
 * fades, bone poses, events and allocations. The constructor builds the world, the figure and its
 * animator for each test; a test then adds states and transitions, assigns the controller, and
 * steps time with Frames. Clips are plain functions of time that turn one bone, so the expected
 * angle at a given frame can be worked out by hand and read back through ArmAngle. Warnings go to
 * an in-memory log, which the tests search by quoted name. Assigning a controller enters its first
 * added state at once, but bones are posed on the next frame.
 */
using System.Numerics;
using Dashline.Engine.Animation;
using Dashline.Engine.Logging;
using Dashline.Engine.Numerics;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// Ten frames make one second, so with the one-second clips used in many tests each frame moves
    /// normalised time by 0.1. The frame counts in the tests depend on this value.
    /// </summary>
    private const float Dt = 0.1f;
    private readonly MemoryLog _log = new();
    private readonly World _world;
    private readonly SceneObject _figure;
    private readonly Transform _arm;
    private readonly Animator _animator;

    /// <summary>
    /// xUnit creates a new instance for each test, so no log lines, parameters or poses carry over.
    /// Body has a raised rest position and Arm a 10° rest turn about Z; with rest poses that are
    /// not zero, a clip value applied as an absolute pose instead of an offset from rest gives a
    /// wrong result.
    /// </summary>
    public AnimatorTests()
    {
        _world = new World(log: _log);
        _figure = _world.CreateObject("Runner");
        var body = _world.CreateObject("Body", _figure.Transform);
        body.Transform.LocalPosition = new Vector3(0, 1, 0);
        _arm = _world.CreateObject("Arm", body.Transform).Transform;
        _arm.LocalPosition = new Vector3(0.5f, 0.4f, 0);
        _arm.LocalRotation = MathX.FromEuler(new Vector3(0, 0, 10));
        _animator = _figure.AddComponent<Animator>();
    }

    public void Dispose() => _world.Dispose();

    private void Frames(int n, float dt = Dt)
    {
        for (int i = 0; i < n; i++)
        {
            _world.Frame(dt);
        }
    }

    /// <summary>A clip that holds the arm at <paramref name="degrees"/> about X.</summary>
    private static AnimationClip Hold(string name, float degrees, float length = 1f, bool loop = true) =>
        new(name, length, loop, (pose, t) => pose.SetRotation("Arm", new Vector3(degrees, 0, 0)));

    /// <summary>A clip that swings the arm from 0° to 90° about X over its length.</summary>
    private static AnimationClip Sweep(string name, float length, bool loop) =>
        new(name, length, loop, (pose, t) => pose.SetRotation("Arm", new Vector3(90f * t / length, 0, 0)));

    /// <summary>
    /// MathX.Angle gives a size without a direction, so the sign is taken from X times W. For a
    /// turn of a degrees about X that product is half of sin a: -90° gives about -0.707 × 0.707 =
    /// -0.5, hence -90. A quaternion and its negation are the same rotation and give the same
    /// product, so the sign does not flip between them. At rest the product is 0 and so is the
    /// result.
    /// </summary>
    private float ArmAngle()
    {
        // The arm's offset from its rest pose, as an angle about its own X axis.
        var rest = MathX.FromEuler(new Vector3(0, 0, 10));
        var offset = Quaternion.Inverse(rest) * _arm.LocalRotation;
        return MathX.Angle(Quaternion.Identity, offset) * MathF.Sign(offset.X * offset.W);
    }

    /// <summary>
    /// Idle is added first, and that makes it the state the animator starts in. The states have no
    /// transitions yet, and their arm angles of 0° and 90° make a blend weight readable as a share
    /// of 90.
    /// </summary>
    private AnimatorController TwoStates(out AnimatorState idle, out AnimatorState run)
    {
        var c = new AnimatorController("Runner");
        idle = c.AddState("Idle", Hold("Idle", 0f));
        run = c.AddState("Run", Hold("Run", 90f));
        return c;
    }

    /// <summary>
    /// Defaults are passed as floats whatever the type: 3f reads back as the integer 3 and 1f as
    /// true. A trigger is read through GetBool. The last check shows that parameter names are case
    /// sensitive.
    /// </summary>
    [Fact]
    public void Parameters_StartAtTheirDefaults_AndKeepWhatIsSet()
    {
        var c = new AnimatorController();
        c.AddParameter("Speed", AnimatorParameterType.Float, 1.5f);
        c.AddParameter("Jump ID", AnimatorParameterType.Int, 3f);
        c.AddParameter("On Ladder", AnimatorParameterType.Bool, 1f);
        c.AddParameter("Die", AnimatorParameterType.Trigger);
        _animator.Controller = c;

        Assert.Equal(1.5f, _animator.GetFloat("Speed"));
        Assert.Equal(3, _animator.GetInteger("Jump ID"));
        Assert.True(_animator.GetBool("On Ladder"));
        Assert.False(_animator.GetBool("Die"));

        _animator.SetFloat("Speed", 0.25f);
        _animator.SetInteger("Jump ID", -2);
        _animator.SetBool("On Ladder", false);
        _animator.SetTrigger("Die");

        Assert.Equal(0.25f, _animator.GetFloat("Speed"));
        Assert.Equal(-2, _animator.GetInteger("Jump ID"));
        Assert.False(_animator.GetBool("On Ladder"));
        Assert.True(_animator.GetBool("Die"));
        _animator.ResetTrigger("Die");
        Assert.False(_animator.GetBool("Die"));
        Assert.True(_animator.HasParameter("Speed"));
        Assert.False(_animator.HasParameter("speed"));
    }

    /// <summary>
    /// Setting an integer on a float parameter must not convert the value, so Speed stays 0. The
    /// misspelt name is used three times, twice to set and once to read, yet may leave one warning;
    /// Assert.Single fails on none as well as on two.
    /// </summary>
    [Fact]
    public void MissingOrMismatchedParameters_WarnOnceAndChangeNothing()
    {
        var c = new AnimatorController();
        c.AddParameter("Speed", AnimatorParameterType.Float);
        _animator.Controller = c;

        _animator.SetFloat("Sped", 1f);
        _animator.SetFloat("Sped", 2f);
        _animator.SetInteger("Speed", 4);

        Assert.Equal(0f, _animator.GetFloat("Sped"));
        Assert.Equal(0f, _animator.GetFloat("Speed"));
        Assert.Single(_log.Lines, l => l.Contains("'Sped'", StringComparison.Ordinal));
        Assert.Single(_log.Lines, l => l.Contains("'Speed'", StringComparison.Ordinal));
    }

    /// <summary>
    /// Both directions wait for the same trigger, so one that was not cleared would flip the state
    /// on each frame. Three more frames are an odd number of flips and would end in Idle.
    /// </summary>
    [Fact]
    public void Trigger_FiresOneTransition_ThenIsCleared()
    {
        var c = TwoStates(out var idle, out var run);
        c.AddParameter("Go", AnimatorParameterType.Trigger);
        idle.AddTransition(run, 0f).AddCondition(AnimatorConditionMode.If, "Go");
        run.AddTransition(idle, 0f).AddCondition(AnimatorConditionMode.If, "Go");
        _animator.Controller = c;
        Frames(1);
        Assert.Equal("Idle", _animator.CurrentStateName);

        _animator.SetTrigger("Go");
        Frames(1);
        Assert.Equal("Run", _animator.CurrentStateName);
        Assert.False(_animator.GetBool("Go"));

        Frames(3);
        Assert.Equal("Run", _animator.CurrentStateName);
        Assert.Equal(90f, ArmAngle(), 1);
    }

    /// <summary>
    /// A trigger set while no transition out of the current state reads it is kept, not dropped at
    /// the end of the frame. When Run is then set, one frame goes to Run and the next to Dance, so
    /// a single frame does not chain through both zero-length transitions.
    /// </summary>
    [Fact]
    public void Trigger_NotUsedByAnyTransition_StaysSetUntilOneUsesIt()
    {
        var c = TwoStates(out var idle, out var run);
        var dance = c.AddState("Dance", Hold("Dance", 45f));
        c.AddParameter("Dance", AnimatorParameterType.Trigger);
        c.AddParameter("Run", AnimatorParameterType.Bool);
        idle.AddTransition(run, 0f).AddCondition(AnimatorConditionMode.If, "Run");
        run.AddTransition(dance, 0f).AddCondition(AnimatorConditionMode.If, "Dance");
        _animator.Controller = c;

        _animator.SetTrigger("Dance");
        Frames(3);
        Assert.Equal("Idle", _animator.CurrentStateName);
        Assert.True(_animator.GetBool("Dance"));

        _animator.SetBool("Run", true);
        Frames(1);
        Assert.Equal("Run", _animator.CurrentStateName);
        Frames(1);
        Assert.Equal("Dance", _animator.CurrentStateName);
        Assert.False(_animator.GetBool("Dance"));
    }

    /// <summary>
    /// Each row sets one parameter and gives it one frame to leave Idle. Greater and Less are
    /// strict, as the rows with a value equal to the threshold show, while If and IfNot look at the
    /// flag and are given a threshold of 0. The value column is a float for every type, so the
    /// switch casts it to an integer or compares it with zero to get a bool.
    /// </summary>
    [Theory]
    [InlineData(AnimatorParameterType.Float, AnimatorConditionMode.Greater, 0.1f, 0.2f, true)]
    [InlineData(AnimatorParameterType.Float, AnimatorConditionMode.Greater, 0.1f, 0.1f, false)]
    [InlineData(AnimatorParameterType.Float, AnimatorConditionMode.Less, 0.1f, 0.05f, true)]
    [InlineData(AnimatorParameterType.Float, AnimatorConditionMode.Less, 0.1f, 0.1f, false)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Equals, 3f, 3f, true)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Equals, 3f, 4f, false)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.NotEqual, 3f, 4f, true)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.NotEqual, 3f, 3f, false)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Greater, 2f, 3f, true)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Less, 2f, 2f, false)]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.If, 0f, 1f, true)]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.If, 0f, 0f, false)]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 0f, true)]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 1f, false)]
    public void Conditions_CompareTheParameterWithTheThreshold(AnimatorParameterType type, AnimatorConditionMode mode, float threshold, float value, bool moves)
    {
        var c = TwoStates(out var idle, out var run);
        c.AddParameter("P", type);
        idle.AddTransition(run, 0f).AddCondition(mode, "P", threshold);
        _animator.Controller = c;
        switch (type)
        {
            case AnimatorParameterType.Float:
                _animator.SetFloat("P", value);
                break;
            case AnimatorParameterType.Int:
                _animator.SetInteger("P", (int)value);
                break;
            default:
                _animator.SetBool("P", value != 0f);
                break;
        }

        Frames(1);
        Assert.Equal(moves ? "Run" : "Idle", _animator.CurrentStateName);
    }

    /// <summary>
    /// Conditions on one transition are joined by "and". Speed at 1 passes its 0.1 threshold from
    /// the start, so the set Stop flag is what holds the animator in Idle for the first two frames.
    /// </summary>
    [Fact]
    public void AllConditions_MustPass()
    {
        var c = TwoStates(out var idle, out var run);
        c.AddParameter("Speed", AnimatorParameterType.Float);
        c.AddParameter("Stop", AnimatorParameterType.Bool);
        idle.AddTransition(run, 0f)
            .AddCondition(AnimatorConditionMode.Greater, "Speed", 0.1f)
            .AddCondition(AnimatorConditionMode.IfNot, "Stop");
        _animator.Controller = c;
        _animator.SetFloat("Speed", 1f);
        _animator.SetBool("Stop", true);
        Frames(2);
        Assert.Equal("Idle", _animator.CurrentStateName);

        _animator.SetBool("Stop", false);
        Frames(1);
        Assert.Equal("Run", _animator.CurrentStateName);
    }

    /// <summary>
    /// A transition with an exit time and no conditions fires by time alone. After nine frames the
    /// jump is at 0.9; the two further frames go to 1.1 s, so the check does not hang on whether
    /// ten float steps of 0.1 add up to exactly 1.
    /// </summary>
    [Fact]
    public void ExitTime_WaitsForTheSourceToReachIt()
    {
        var c = new AnimatorController();
        var jump = c.AddState("Jump", Sweep("Jump", 1f, loop: false));
        var run = c.AddState("Run", Hold("Run", 0f));
        jump.AddTransition(run, 0f).WithExitTime(1f);
        _animator.Controller = c;

        Frames(9);
        Assert.Equal("Jump", _animator.CurrentStateName);
        Assert.Equal(0.9f, _animator.NormalizedTime, 3);
        Frames(2);
        Assert.Equal("Run", _animator.CurrentStateName);
    }

    [Fact]
    public void ExitTimeBelowOne_OnALoop_FiresAtThatPointOfACycle()
    {
        var c = TwoStates(out var idle, out var run);
        c.AddParameter("Stop", AnimatorParameterType.Bool);
        run.AddTransition(idle, 0f).WithExitTime(0.5f).AddCondition(AnimatorConditionMode.If, "Stop");
        _animator.Controller = c;
        _animator.Play("Run");
        // Play starts Run at 0 and the next frame already advances it, so seven frames reach 0.7,
        // beyond the exit point of this cycle before the condition becomes true.
        Frames(7);
        _animator.SetBool("Stop", true);

        // At 0.7 of the cycle the stop waits for the next cycle's half way point.
        Frames(7);
        // Total time is now 1.4 cycles, just short of the next exit point at 1.5. The two frames
        // that follow bring it to 1.6 and let the transition through.
        Assert.Equal("Run", _animator.CurrentStateName);
        Frames(2);
        Assert.Equal("Idle", _animator.CurrentStateName);
    }

    /// <summary>
    /// The frame that takes the transition makes Run current but gives it a weight of 0, so the arm
    /// has not moved yet. Two frames later 0.2 s of 0.4 s have passed, which gives half of 90°, or
    /// 45°. At 0.3 s the weight is 0.75 and a linear blend gives 67.5°, inside the allowed range.
    /// The fourth step completes the fade.
    /// </summary>
    [Fact]
    public void CrossFade_BlendsByElapsedTimeOverTheDuration()
    {
        var c = TwoStates(out var idle, out var run);
        c.AddParameter("Run", AnimatorParameterType.Bool);
        idle.AddTransition(run, 0.4f).AddCondition(AnimatorConditionMode.If, "Run");
        _animator.Controller = c;
        Frames(1);
        Assert.Equal(0f, ArmAngle(), 1);

        _animator.SetBool("Run", true);
        Frames(1);
        Assert.Equal("Run", _animator.CurrentStateName);
        Assert.True(_animator.IsInTransition);
        Assert.Equal(0f, ArmAngle(), 1);

        Frames(2);
        Assert.Equal(45f, ArmAngle(), 1);
        Frames(1);
        Assert.InRange(ArmAngle(), 60f, 75f);
        Frames(1);
        Assert.False(_animator.IsInTransition);
        Assert.Equal(90f, ArmAngle(), 1);
    }

    /// <summary>
    /// The first fade is half done, at 45°, when Die interrupts it. The new fade must start from
    /// that blended pose: starting from Run alone would snap the arm to 90° and from Idle to 0°.
    /// Its first frame has weight 0, so the angle holds, and four more frames cover the 0.4 s to
    /// -90°.
    /// </summary>
    [Fact]
    public void AnyStateTransition_InterruptsACrossFade_WithoutAJump()
    {
        var c = TwoStates(out var idle, out var run);
        var down = c.AddState("Down", Hold("Down", -90f));
        c.AddParameter("Run", AnimatorParameterType.Bool);
        c.AddParameter("Die", AnimatorParameterType.Trigger);
        idle.AddTransition(run, 0.4f).AddCondition(AnimatorConditionMode.If, "Run");
        c.AddAnyStateTransition(down, 0.4f).AddCondition(AnimatorConditionMode.If, "Die");
        _animator.Controller = c;
        _animator.SetBool("Run", true);
        Frames(3);
        float before = ArmAngle();
        Assert.Equal(45f, before, 1);

        _animator.SetTrigger("Die");
        Frames(1);
        Assert.Equal("Down", _animator.CurrentStateName);
        Assert.Equal(before, ArmAngle(), 1);
        Frames(4);
        Assert.Equal(-90f, ArmAngle(), 1);
    }

    /// <summary>
    /// A refused transition to the current state must neither use up the trigger nor restart the
    /// clip, so time runs on past 0.5. The flag is changed on a controller already in use and
    /// counts from the next frame, when the waiting trigger fires. Time is then exactly 0, because
    /// the entering frame does not advance the new state.
    /// </summary>
    [Fact]
    public void AnyStateTransition_ToItself_OnlyWhenAllowed()
    {
        var c = TwoStates(out _, out var run);
        c.AddParameter("Go", AnimatorParameterType.Trigger);
        var t = c.AddAnyStateTransition(run, 0f).AddCondition(AnimatorConditionMode.If, "Go");
        t.CanTransitionToSelf = false;
        _animator.Controller = c;
        _animator.Play("Run", 0.5f);
        Frames(1);

        _animator.SetTrigger("Go");
        Frames(1);
        Assert.True(_animator.GetBool("Go"));
        Assert.True(_animator.NormalizedTime > 0.5f);

        t.CanTransitionToSelf = true;
        Frames(1);
        Assert.False(_animator.GetBool("Go"));
        Assert.Equal(0f, _animator.NormalizedTime);
    }

    /// <summary>
    /// Play changes state and time immediately, without waiting for a frame. The clip lasts 2 s, so
    /// a frame of 0.1 s adds 0.05 to normalised time, and at 0.55 the sweep has turned the arm
    /// 49.5°.
    /// </summary>
    [Fact]
    public void Play_StartsAStateAtANormalisedTime()
    {
        var c = new AnimatorController();
        c.AddState("Idle", Hold("Idle", 0f));
        c.AddState("Revive", Sweep("Revive", 2f, loop: false));
        _animator.Controller = c;
        Frames(1);

        _animator.Play("Revive", 0.5f);
        Assert.Equal("Revive", _animator.CurrentStateName);
        Assert.Equal(0.5f, _animator.NormalizedTime);
        Frames(1);

        Assert.Equal(0.55f, _animator.NormalizedTime, 4);
        Assert.Equal(90f * 0.55f, ArmAngle(), 1);
    }

    /// <summary>
    /// No frame is run here: the default state is current as soon as the controller is assigned,
    /// and an unknown name leaves it so with a warning instead of an exception.
    /// </summary>
    [Fact]
    public void Play_UnknownState_WarnsAndKeepsTheCurrentOne()
    {
        var c = TwoStates(out _, out _);
        _animator.Controller = c;

        _animator.Play("Fly");

        Assert.Equal("Idle", _animator.CurrentStateName);
        Assert.Contains(_log.Lines, l => l.Contains("'Fly'", StringComparison.Ordinal));
    }

    [Fact]
    public void ControllerSwap_KeepsMatchingParameters_AndStartsTheNewDefault()
    {
        var first = TwoStates(out _, out _);
        first.AddParameter("Speed", AnimatorParameterType.Float);
        first.AddParameter("AnimationType", AnimatorParameterType.Int);
        first.AddParameter("Win", AnimatorParameterType.Bool);
        _animator.Controller = first;
        _animator.Play("Run");
        _animator.SetFloat("Speed", 0.7f);
        _animator.SetInteger("AnimationType", 4);
        _animator.SetBool("Win", true);
        Frames(2);
        Assert.Equal(90f, ArmAngle(), 1);

        // The new controller covers the cases of a swap. Speed has the same name and type and
        // keeps 0.7, AnimationType changes from integer to float and falls back to its default of
        // 0, Jump ID is new and takes its default of 2, and Win is gone.
        var second = new AnimatorController("Dances");
        second.AddParameter("Speed", AnimatorParameterType.Float);
        second.AddParameter("AnimationType", AnimatorParameterType.Float);
        second.AddParameter("Jump ID", AnimatorParameterType.Int, 2f);
        second.AddState("Dance", Hold("Dance", 30f));
        _animator.Controller = second;

        Assert.Equal("Dance", _animator.CurrentStateName);
        Assert.Equal(0.7f, _animator.GetFloat("Speed"));
        Assert.Equal(0f, _animator.GetFloat("AnimationType"));
        Assert.Equal(2, _animator.GetInteger("Jump ID"));
        Assert.False(_animator.HasParameter("Win"));
        // The swap itself returns the arm to its rest pose, clearing the 90° left by Run. The new
        // state's 30° appears with the next frame.
        Assert.Equal(0f, ArmAngle(), 1);
        Frames(1);
        Assert.Equal(30f, ArmAngle(), 1);
    }

    /// <summary>
    /// Clip values are offsets from the rest pose: Body rests at height 1, so a position of -0.1
    /// puts it at 0.9. Tail names no bone in the figure and must be skipped without an exception.
    /// </summary>
    [Fact]
    public void Bones_AreBoundByNameAmongDescendants_AndUntouchedBonesStayFree()
    {
        var c = new AnimatorController();
        c.AddState("Lean", new AnimationClip("Lean", 1f, true, (pose, t) =>
        {
            pose.SetRotation("Body", new Vector3(20, 0, 0));
            pose.SetPosition("Body", new Vector3(0, -0.1f, 0));
            pose.SetRotation("Tail", new Vector3(5, 0, 0));
        }));
        _animator.Controller = c;
        // The arm is moved by hand after the controller is assigned. Since the clip does not touch
        // its position, the animator must not write the rest position back over it.
        _arm.LocalPosition = new Vector3(2, 2, 2);
        Frames(1);

        var body = _arm.Parent!;
        Assert.Equal(new Vector3(0, 0.9f, 0), body.LocalPosition);
        Assert.Equal(20f, MathX.Angle(Quaternion.Identity, body.LocalRotation), 1);
        Assert.Equal(new Vector3(2, 2, 2), _arm.LocalPosition);
        Assert.Equal(Quaternion.Identity, _figure.Transform.LocalRotation);
    }

    /// <summary>
    /// The events are added out of order and must arrive by time: 0.35, 0.5, 0.6 and 1. Three of
    /// them go to private methods of the receiver, taking an integer, a float and a string. The one
    /// at the very end must fire once, although 30 frames run 2 s past the end of this non-looping
    /// clip.
    /// </summary>
    [Fact]
    public void Events_AreCalledOnceEach_WithTheirArgument()
    {
        var receiver = _figure.AddComponent<EventReceiver>();
        var jump = new AnimationClip("Jump 1", 1f, false, null)
            .AddEvent(new AnimationEvent(1f, "CheckIfHadToStop"))
            .AddEvent(new AnimationEvent(0.35f, "SwitchControll", 1))
            .AddEvent(new AnimationEvent(0.5f, "Volume", 0.5f))
            .AddEvent(new AnimationEvent(0.6f, "Say", "hop"));
        var c = new AnimatorController();
        c.AddState("Run", Hold("Run", 0f));
        c.AddState("Jump", jump);
        _animator.Controller = c;
        Frames(1);
        _animator.Play("Jump");

        Frames(30);

        Assert.Equal(new[] { "SwitchControll(1)", "Volume(0.5)", "Say(hop)", "CheckIfHadToStop" }, receiver.Calls);
    }

    [Fact]
    public void Events_FireOncePerLoop_AlsoWhenAFrameJumpsOverThem()
    {
        var receiver = _figure.AddComponent<EventReceiver>();
        var clip = new AnimationClip("Run", 0.5f, true).AddEvent(new AnimationEvent(0.25f, "Step"));
        var c = new AnimatorController();
        c.AddState("Run", clip);
        _animator.Controller = c;

        // One second covers two loops of 0.5 s, with the event passed at 0.25 and 0.75. The count
        // of 6 further down is these two plus the four from the long frame.
        Frames(10);
        Assert.Equal(2, receiver.Calls.Count);

        // One frame of 0.25 s at eight times the speed covers four loops.
        _animator.Speed = 8f;
        _world.Frame(0.25f);
        Assert.Equal(6, receiver.Calls.Count);
    }

    /// <summary>
    /// An event at time 0 has no earlier moment from which playback could pass it, so entering the
    /// state must fire it. The frames that follow check that it is not repeated.
    /// </summary>
    [Fact]
    public void EventAtTheStart_FiresWhenTheStateIsEntered()
    {
        var receiver = _figure.AddComponent<EventReceiver>();
        var clip = new AnimationClip("Die", 1f, false).AddEvent(new AnimationEvent(0f, "Step"));
        var c = new AnimatorController();
        c.AddState("Idle");
        c.AddState("Die", clip);
        _animator.Controller = c;
        Frames(1);

        _animator.Play("Die");
        Frames(3);

        Assert.Single(receiver.Calls);
    }

    /// <summary>
    /// The event finds its receivers when it fires, even though binding was done at the start with
    /// the first one. The removed receiver's list stays readable after Destroy, so its count can
    /// show that no further call reached it.
    /// </summary>
    [Fact]
    public void Events_BoundWhenTheAnimatorStarts_StillReachAReceiverAddedLaterAndNotOneRemoved()
    {
        var clip = new AnimationClip("Run", 0.5f, true).AddEvent(new AnimationEvent(0.25f, "Step"));
        var c = new AnimatorController();
        c.AddState("Run", clip);
        var early = _figure.AddComponent<EventReceiver>();
        _animator.Controller = c;
        Frames(10);

        var late = _figure.AddComponent<EventReceiver>();
        _world.Destroy(early);
        // These frames run from 1 s to 3.5 s and pass the event at 1.25, 1.75, 2.25, 2.75 and
        // 3.25.
        Frames(25);

        // One call per loop of 0.5 s: two before the swap, five in the 2.5 s after it.
        Assert.Equal(2, early.Calls.Count);
        Assert.Equal(5, late.Calls.Count);
    }

    /// <summary>
    /// Two seconds make four loops, so the event comes up four times with nobody to take it.
    /// Warning on each would flood the log in a running game.
    /// </summary>
    [Fact]
    public void Event_WithoutAReceiver_WarnsOnce()
    {
        var clip = new AnimationClip("Run", 0.5f, true).AddEvent(new AnimationEvent(0.1f, "Nobody"));
        var c = new AnimatorController();
        c.AddState("Run", clip);
        _animator.Controller = c;

        Frames(20);

        Assert.Single(_log.Lines, l => l.Contains("'Nobody'", StringComparison.Ordinal));
    }

    /// <summary>
    /// Both motions hold a fixed angle, so the arm shows the blend weight whatever their lengths:
    /// 0.5 gives 45°. A Speed of 3 lies above the last threshold and is held to the Run motion at
    /// 90°, not extrapolated.
    /// </summary>
    [Fact]
    public void BlendOnSpeed_MixesIdleAndRun()
    {
        var c = new AnimatorController();
        c.AddParameter("Speed", AnimatorParameterType.Float);
        var move = c.AddState("Move");
        move.AddBlendMotion("Speed", 0f, Hold("Idle", 0f, 2f));
        move.AddBlendMotion("Speed", 1f, Hold("Run", 90f, 0.5f));
        _animator.Controller = c;

        Frames(1);
        Assert.Equal(0f, ArmAngle(), 1);
        _animator.SetFloat("Speed", 0.5f);
        Frames(1);
        Assert.Equal(45f, ArmAngle(), 1);
        _animator.SetFloat("Speed", 3f);
        Frames(1);
        Assert.Equal(90f, ArmAngle(), 1);

        // A runner whose top speed is zero reports 0/0: the blend falls back to the first motion.
        _animator.SetFloat("Speed", float.NaN);
        Frames(2);
        Assert.Equal(0f, ArmAngle(), 1);
        // The two motions differ in length, 2 s and 0.5 s. A NaN that reached the playback time
        // would stay there on later frames, even after Speed became valid again.
        Assert.True(float.IsFinite(_animator.NormalizedTime));
    }

    /// <summary>
    /// Time must stand still while disabled and carry on from there afterwards. Two frames are run
    /// first so that a restart, which would reach at most 0.1 after one frame, could not pass for a
    /// continuation from 0.2.
    /// </summary>
    [Fact]
    public void DisabledAnimator_DoesNotAdvance()
    {
        var c = TwoStates(out _, out _);
        _animator.Controller = c;
        Frames(2);
        float t = _animator.NormalizedTime;

        _animator.Enabled = false;
        Frames(3);
        Assert.Equal(t, _animator.NormalizedTime);

        _animator.Enabled = true;
        Frames(1);
        Assert.True(_animator.NormalizedTime > t);
    }

    [Fact]
    public void SteadyPlayback_AllocatesNothing()
    {
        // The receiver is disabled so that its formatted strings and growing list do not count as
        // allocations of the animator.
        _figure.AddComponent<EventReceiver>().Enabled = false;
        var c = new AnimatorController();
        c.AddParameter("Speed", AnimatorParameterType.Float);
        c.AddParameter("Jump", AnimatorParameterType.Trigger);
        var move = c.AddState("Move");
        move.AddBlendMotion("Speed", 0f, Sweep("Idle", 2f, true));
        move.AddBlendMotion("Speed", 1f, Sweep("Run", 0.5f, true).AddEvent(new AnimationEvent(0.2f, "SwitchControll", 1)));
        var jump = c.AddState("Jump", Sweep("Jump", 0.6f, false).AddEvent(new AnimationEvent(0.6f, "CheckIfHadToStop")));
        move.AddTransition(jump, 0.1f).AddCondition(AnimatorConditionMode.If, "Jump");
        jump.AddTransition(move, 0.1f).WithExitTime(1f);
        _animator.Controller = c;
        // The warm-up goes through blending, jumping and returning before anything is measured, so
        // one-time costs such as buffers created on first use stay out of the count.
        for (int i = 0; i < 50; i++)
        {
            Cycle(i);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            Cycle(i);
        }

        // The difference is taken before the failure message is built, since formatting that
        // string allocates too. The counter covers the current thread, where Evaluate is called.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"playback allocated {allocated} bytes");

        // Evaluate is called directly, which keeps the rest of the world's frame out of the
        // measurement. Speed climbs from 0 to 1 over ten calls, and at 30 steps a second the
        // trigger is set every half second, so fades keep coming while the blend weight changes.
        void Cycle(int i)
        {
            _animator.SetFloat("Speed", (i % 10) / 9f);
            if (i % 15 == 0)
            {
                _animator.SetTrigger("Jump");
            }

            _animator.Evaluate(1f / 30f);
        }
    }
}
