/*
 * Plays one short scenario, an idle state fading on a trigger into a looping swing with an event,
 * once for each row of headless flag and culling mode. The state name and event count must come
 * out the same in each row, while the arm's rotation shows whether the pose was written.
 */
using System.Numerics;
using Dashline.Engine.Animation;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Tests.Animation;

/// <summary>
/// In a headless world an animator that culls leaves its bones alone, while its states, events and transitions run
/// exactly as when drawn; one set to animate always poses them there too.
/// </summary>
public sealed class AnimatorCullingTests
{
    [Theory]
    [InlineData(false, AnimatorCullingMode.CullUpdateTransforms, true)]
    [InlineData(true, AnimatorCullingMode.CullUpdateTransforms, false)]
    [InlineData(true, AnimatorCullingMode.AlwaysAnimate, true)]
    public void Bones_ArePosedUnlessNothingIsDrawn_WhileStatesAndEventsRunTheSame(bool headless, AnimatorCullingMode mode, bool posed)
    {
        using var world = new World { Headless = headless };
        var figure = world.CreateObject("Runner");
        var arm = world.CreateObject("Arm", figure.Transform).Transform;
        var receiver = figure.AddComponent<EventReceiver>();
        var animator = figure.AddComponent<Animator>();
        animator.CullingMode = mode;

        var c = new AnimatorController("Runner");
        c.AddParameter("Go", AnimatorParameterType.Trigger);
        var swing = new AnimationClip("Swing", 1f, true, (pose, t) => pose.SetRotation("Arm", new Vector3(90f * t, 0f, 0f)));
        swing.AddEvent(new AnimationEvent(0.5f, nameof(EventReceiver.Step)));
        var idle = c.AddState("Idle", new AnimationClip("Idle", 1f, true));
        var run = c.AddState("Run", swing);
        idle.AddTransition(run, 0.2f).AddCondition(AnimatorConditionMode.If, "Go");
        animator.Controller = c;

        world.Frame(0.1f);
        animator.SetTrigger("Go");
        // The first of these frames takes the transition and enters Run at time 0, so the other 19
        // play 1.9 s of it. The event at 0.5 s is therefore passed at 0.5 and 1.5, giving two
        // calls, and the clip ends at 0.9 of a loop. There the arm is at about 81°, well clear of
        // the identity it started with.
        for (int i = 0; i < 20; i++)
        {
            world.Frame(0.1f);
        }

        Assert.Equal("Run", animator.CurrentStateName);
        Assert.Equal(2, receiver.Calls.Count);
        Assert.Equal(posed, arm.LocalRotation != Quaternion.Identity);
    }
}
