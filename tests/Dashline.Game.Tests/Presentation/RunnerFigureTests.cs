/*
 * Checks the runner's built figure and its animator: the bone tree, the parameters, and the poses
 * and states the animations lead to. Figure creates a runner in a RaceFixture and hands back its
 * components; tests then set animator parameters, let the fixture run for some time, and read the
 * state name or bone transforms. Bone and Find look bones up by object name. The comparisons of
 * dances and jumps need no world: MeanPoseDifference samples two clips directly and returns one
 * number in degrees.
 */
using System.Numerics;
using Dashline.Engine.Animation;
using Dashline.Engine.Numerics;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Game.Tests.Race;

namespace Dashline.Game.Tests.Presentation;

public class RunnerFigureTests
{
    private static readonly Color Skin = new(0.95f, 0.45f, 0.3f);

    /// <summary>
    /// The CharacterController is added before Build runs, so it is there to receive the hips and
    /// the animator. Two frames pass before the components are returned, so tests start from a
    /// figure that has already been updated.
    /// </summary>
    private static (CharacterController Runner, Animator Anim, RunnerFigure Figure) Figure(RaceFixture f)
    {
        var obj = f.World.CreateObject("Runner", o =>
        {
            o.AddComponent<CharacterController>();
            RunnerFigure.Build(o, Skin);
        });
        f.Frames(2);
        return (obj.GetComponent<CharacterController>()!, obj.GetComponent<Animator>()!, obj.GetComponent<RunnerFigure>()!);
    }

    /// <summary>
    /// Throws with the bone's name, so a missing bone is reported here and not as a null reference
    /// later in the test.
    /// </summary>
    private static Transform Bone(CharacterController runner, string name) => Find(runner.Transform, name) ?? throw new InvalidOperationException($"no bone {name}");

    /// <summary>
    /// Searches depth first and returns the first match. The starting transform itself is not
    /// compared, and null means that nothing below it has the name.
    /// </summary>
    private static Transform? Find(Transform t, string name)
    {
        foreach (var c in t.Children)
        {
            if (c.Object.Name == name)
            {
                return c;
            }

            if (Find(c, name) is { } deeper)
            {
                return deeper;
            }
        }

        return null;
    }

    [Fact]
    public void Build_MakesTheRigTheAnimationsPose_AndHandsTheHipsToTheRunner()
    {
        using var f = new RaceFixture();
        var (runner, anim, figure) = Figure(f);

        string[] bones =
        {
            RunnerFigure.HipsBone, RunnerFigure.SpineBone, RunnerFigure.HeadBone, RunnerFigure.ArmLeftBone, RunnerFigure.ForearmLeftBone,
            RunnerFigure.ArmRightBone, RunnerFigure.ForearmRightBone, RunnerFigure.LegLeftBone, RunnerFigure.ShinLeftBone,
            RunnerFigure.LegRightBone, RunnerFigure.ShinRightBone,
        };
        foreach (var name in bones)
        {
            Assert.NotNull(Find(runner.Transform, name));
        }

        Assert.Same(Bone(runner, RunnerFigure.HipsBone), runner.hips);
        // With a zero local position, the hips' resting height comes from their parent transforms.
        Assert.Equal(Vector3.Zero, runner.hips!.LocalPosition);
        Assert.Same(RunnerFigureAnimations.Controller, anim.Controller);
        Assert.Same(anim, runner.anim);
        Assert.NotNull(runner.Object.GetComponent<BlobShadow>());
        Assert.All(figure.bodyRenderers, r => Assert.Equal(Skin, r.Material!.BaseColor));
        Assert.All(figure.limbRenderers, r => Assert.Equal(RunnerFigure.LimbShade(Skin), r.Material!.BaseColor));
        Assert.True(RunnerFigure.LimbShade(Skin).R < Skin.R);
    }

    [Fact]
    public void Build_FeetOnTheGround_AboutOneAndAHalfToTwoUnitsTall()
    {
        using var f = new RaceFixture();
        var (runner, _, _) = Figure(f);

        float head = Bone(runner, RunnerFigure.HeadBone).Position.Y;
        float knee = Bone(runner, RunnerFigure.ShinLeftBone).Position.Y;

        // This is the height of the head bone's origin, not the top of the head, so the range lies
        // below the full height of the figure.
        Assert.InRange(head, 1.3f, 1.7f);
        Assert.InRange(knee, 0.25f, 0.45f);
    }

    [Fact]
    public void Controller_HasEveryParameterTheGameSets()
    {
        var c = RunnerFigureAnimations.Controller;

        Assert.Equal(AnimatorParameterType.Float, c.FindParameter("Speed")!.Type);
        Assert.Equal(AnimatorParameterType.Int, c.FindParameter("AnimationType")!.Type);
        Assert.Equal(AnimatorParameterType.Int, c.FindParameter("Jump ID")!.Type);
        Assert.Equal(AnimatorParameterType.Bool, c.FindParameter("On Ladder")!.Type);
        // Parameters are found by their exact text, spaces included; a missing one gives null and
        // fails the test on the member access.
        foreach (var trigger in new[] { "Die", "Revive", "Dance", "Jump" })
        {
            Assert.Equal(AnimatorParameterType.Trigger, c.FindParameter(trigger)!.Type);
        }
    }

    [Theory]
    [InlineData(0, "Dance0")]
    [InlineData(1, "Dance1")]
    [InlineData(2, "Dance2")]
    [InlineData(3, "Dance3")]
    [InlineData(4, "Dance4")]
    [InlineData(5, "Dance5")]
    [InlineData(17, "Dance0")]
    public void Dance_PlaysTheDanceItsAnimationTypeNames(int type, string expected)
    {
        using var f = new RaceFixture();
        var (_, anim, _) = Figure(f);

        // The number is set before the trigger, so it is already in place when the trigger is
        // evaluated. The case 17 shows that a type outside 0 to 5 falls back to Dance0 and does
        // not wrap: 17 modulo 6 would be 5, which is Dance5.
        anim.SetInteger("AnimationType", type);
        anim.SetTrigger("Dance");
        f.Seconds(0.5f);

        Assert.Equal(expected, anim.CurrentStateName);
    }

    [Fact]
    public void Dances_AreVisiblyDifferentFromEachOther()
    {
        var c = RunnerFigureAnimations.Controller;
        var names = BoneNames();
        for (int a = 0; a < RunnerFigureAnimations.DanceCount; a++)
        {
            // Starting at a + 1 compares each pair once and skips comparing a dance with itself,
            // which would give 0°.
            for (int b = a + 1; b < RunnerFigureAnimations.DanceCount; b++)
            {
                float diff = MeanPoseDifference(c.FindState("Dance" + a)!.Clip!, c.FindState("Dance" + b)!.Clip!, names);
                Assert.True(diff > 15f, $"Dance{a} and Dance{b} differ by only {diff:F1}° on average");
            }
        }
    }

    [Fact]
    public void Jumps_AreVisiblyDifferentFromEachOther()
    {
        var c = RunnerFigureAnimations.Controller;
        var names = BoneNames();
        for (int a = 0; a < RunnerFigureAnimations.JumpCount; a++)
        {
            for (int b = a + 1; b < RunnerFigureAnimations.JumpCount; b++)
            {
                float diff = MeanPoseDifference(c.FindState("Jump" + a)!.Clip!, c.FindState("Jump" + b)!.Clip!, names);
                // The limit is 8° here against 15° for the dances, so jumps may resemble each
                // other more.
                Assert.True(diff > 8f, $"Jump{a} and Jump{b} differ by only {diff:F1}° on average");
            }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Jump_HandsControlBackAtItsEnd_AndAppliesARememberedStop(int jumpId)
    {
        using var f = new RaceFixture();
        var (runner, anim, _) = Figure(f);
        // The runner is at full speed and without control when Stop is called, so the stop cannot
        // act yet and is kept in triedToStop until the jump ends.
        runner.speed = runner.maxSpeed;
        runner.canBeControlled = false;
        runner.Stop();

        anim.SetInteger("Jump ID", jumpId);
        anim.SetTrigger("Jump");
        // 0.3 s is in the middle of the jump: the hips must be more than 0.3 above HipHeight and
        // control must still be withheld. The further 0.8 s, 1.1 s in all, covers the end of each
        // of the five jumps, where control returns, the kept stop sets speed to 0 and the flag is
        // cleared.
        f.Seconds(0.3f);
        Assert.Equal("Jump" + jumpId, anim.CurrentStateName);
        Assert.True(Bone(runner, RunnerFigure.HipsBone).Position.Y > RunnerFigure.HipHeight + 0.3f);
        Assert.False(runner.canBeControlled);

        f.Seconds(0.8f);
        Assert.True(runner.canBeControlled);
        Assert.False(runner.triedToStop);
        Assert.Equal(0f, runner.speed);
        Assert.Equal(RunnerFigureAnimations.LocomotionState, anim.CurrentStateName);
    }

    [Fact]
    public void Die_LiesFlat_ThenReviveStandsUpAgain()
    {
        using var f = new RaceFixture();
        var (runner, anim, _) = Figure(f);
        var spine = Bone(runner, RunnerFigure.SpineBone);
        var head = Bone(runner, RunnerFigure.HeadBone);

        anim.SetTrigger("Die");
        f.Seconds(1f);
        // Up.Y is the cosine of the spine's lean. Below 0.2 in size means more than about 78° from
        // upright; the 0.95 demanded after Revive means less than about 18°.
        Assert.True(MathF.Abs(spine.Up.Y) < 0.2f, $"spine up {spine.Up}");
        Assert.True(head.Position.Y < 0.5f, $"head at {head.Position.Y}");

        anim.SetTrigger("Revive");
        f.Seconds(1.2f);
        Assert.True(spine.Up.Y > 0.95f, $"spine up {spine.Up}");
        Assert.Equal(RunnerFigureAnimations.LocomotionState, anim.CurrentStateName);
    }

    [Fact]
    public void OnLadder_ClimbsUntilCleared()
    {
        using var f = new RaceFixture();
        var (_, anim, _) = Figure(f);

        // Unlike the triggers, a bool keeps its value, so the climb state must hold until the
        // parameter is set to false.
        anim.SetBool("On Ladder", true);
        f.Seconds(0.3f);
        Assert.Equal(RunnerFigureAnimations.ClimbState, anim.CurrentStateName);

        anim.SetBool("On Ladder", false);
        f.Seconds(0.3f);
        Assert.Equal(RunnerFigureAnimations.LocomotionState, anim.CurrentStateName);
    }

    [Theory]
    [InlineData(0f, 0f, 8f)]
    [InlineData(1f, 60f, 180f)]
    public void Speed_BlendsFromBreathingToFullStrides(float speed, float minSwing, float maxSwing)
    {
        using var f = new RaceFixture();
        var (runner, anim, _) = Figure(f);
        var leg = Bone(runner, RunnerFigure.LegLeftBone);
        anim.SetFloat("Speed", speed);

        // The extremes start at the opposite ends of the float range so that the first pitch
        // replaces both.
        float lowest = float.MaxValue;
        float highest = float.MinValue;
        for (int i = 0; i < 60; i++)
        {
            f.Frames(1);
            float pitch = Signed(MathX.ToEuler(leg.LocalRotation).X);
            lowest = MathF.Min(lowest, pitch);
            highest = MathF.Max(highest, pitch);
        }

        // The swing is the distance between the leg's extreme pitches over 60 frames: at most 8°
        // when standing, and at least 60° at Speed 1.
        Assert.InRange(highest - lowest, minSwing, maxSwing);
    }

    /// <summary>
    /// Maps angles above 180° to negative ones, so 350° becomes -10°. Without this, a leg swinging
    /// between 10° and -10° would measure 340° and not 20°.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    private static string[] BoneNames() => new[]
    {
        RunnerFigure.HipsBone, RunnerFigure.SpineBone, RunnerFigure.HeadBone, RunnerFigure.ArmLeftBone, RunnerFigure.ForearmLeftBone,
        RunnerFigure.ArmRightBone, RunnerFigure.ForearmRightBone, RunnerFigure.LegLeftBone, RunnerFigure.ShinLeftBone,
        RunnerFigure.LegRightBone, RunnerFigure.ShinRightBone,
    };

    // Mean over the bones, and over the clips' courses, of the angle between the two poses in degrees; a hip height
    // difference of 0.1 counts as 10°.
    private static float MeanPoseDifference(AnimationClip a, AnimationClip b, string[] bones)
    {
        var pa = new AnimationPose(bones);
        var pb = new AnimationPose(bones);
        const int samples = 24;
        float total = 0f;
        for (int s = 0; s < samples; s++)
        {
            // Samples sit at the middle of 24 equal slices, from about 0.02 to 0.98 of the course.
            // The fraction is scaled by each clip's own length, so clips of different duration are
            // compared at the same phase.
            float x = (s + 0.5f) / samples;
            // Both poses are reset before sampling so that values from the previous sample point
            // cannot carry over.
            pa.Reset();
            pb.Reset();
            a.Sample(pa, x * a.Length);
            b.Sample(pb, x * b.Length);
            for (int i = 0; i < bones.Length; i++)
            {
                total += MathX.Angle(pa.GetRotation(i), pb.GetRotation(i));
                total += Vector3.Distance(pa.GetPosition(i), pb.GetPosition(i)) * 100f;
            }
        }

        // With the eleven bones this divides by 264. A hip offset of 0.1 held through all samples
        // therefore adds 240 / 264, about 0.9°, to the mean.
        return total / (samples * bones.Length);
    }
}
