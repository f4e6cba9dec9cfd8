/*
 * Drives a World frame by frame and checks how its GameTime turns frame lengths into game time and
 * fixed physics steps. Frame time is clamped and scaled, then spent in steps of 0.02 s, and the
 * unspent rest shows as Alpha. The number of steps in a frame is capped. Where a test needs to
 * know what components see during the frame, it attaches a Probe.
 */
using Dashline.Engine.Scenes;
using Dashline.Engine.Tests.Scenes;
using Dashline.Engine.Time;

namespace Dashline.Engine.Tests.Time;

public class GameTimeTests
{
    [Fact]
    public void ThreeHundredFramesOfASixtieth_RunTwoHundredFiftyPhysicsSteps()
    {
        // 300 frames of 1/60 s make 5 s, which is 250 steps of 0.02 s. The frame length is no
        // multiple of the step, so remainders have to carry over between frames without drifting.
        using var world = new World();
        for (int i = 0; i < 300; i++)
        {
            world.Frame(1f / 60f);
        }

        Assert.Equal(300, world.Time.FrameCount);
        Assert.Equal(250, world.Time.FixedStepCount);
        Assert.Equal(5.0, world.Time.Time, 5);
        Assert.Equal(5.0, world.Time.FixedTime, 5);
    }

    /// <summary>
    /// Expected steps are frames / fps / 0.02: 720 frames at 144 a second last 5 s and give 250. At
    /// 240 a second, many frames run no step at all.
    /// </summary>
    [Theory]
    [InlineData(30, 60, 100)]
    [InlineData(144, 720, 250)]
    [InlineData(50, 50, 50)]
    [InlineData(240, 480, 100)]
    public void PhysicsSteps_FollowGameTime_WhateverTheFrameRate(int fps, int frames, int expectedSteps)
    {
        using var world = new World();
        for (int i = 0; i < frames; i++)
        {
            world.Frame(1f / fps);
        }

        Assert.Equal(expectedSteps, world.Time.FixedStepCount);
    }

    [Fact]
    public void LongFrame_IsClampedAndTheStepCapHolds()
    {
        using var world = new World();
        var time = world.Time;
        var p = world.CreateObject("a").AddComponent(new Probe());

        // One second is clamped to 0.25 s, which would need 12 steps, but the cap allows 8. The
        // clamp and the cap are thus both reached by this one frame.
        world.Frame(1.0f);

        Assert.Equal(time.MaxFrameDelta, (float)time.Time, 5);
        Assert.Equal(time.MaxFrameDelta, time.UnscaledDeltaTime);
        Assert.Equal(time.MaxStepsPerFrame, time.FixedStepCount);
        Assert.Equal(time.MaxStepsPerFrame, p.FixedUpdates);
        Assert.InRange(time.Alpha, 0f, 1f);

        // The dropped backlog does not come back on the next frames.
        world.Frame(0.02f);
        // A frame of exactly one step adds one, making 9. Had the steps beyond the cap been kept,
        // this frame would have run several.
        Assert.Equal(time.MaxStepsPerFrame + 1, time.FixedStepCount);
    }

    [Fact]
    public void Alpha_IsTheUnsteppedFractionOfAStep_AlwaysWithinZeroAndOne()
    {
        using var world = new World();
        // 0.03 s pays for one step of 0.02 s and leaves 0.01 s, half a step, so Alpha is 0.5.
        world.Frame(0.03f);
        Assert.Equal(1, world.Time.FixedStepCount);
        Assert.Equal(0.5f, world.Time.Alpha, 4);

        // The fixed seed makes a failure repeatable. Lengths run up to 0.4 s, so the sequence
        // mixes ordinary frames with ones past the 0.25 s clamp.
        var rng = new Random(3);
        for (int i = 0; i < 2000; i++)
        {
            world.Frame((float)(rng.NextDouble() * 0.4));
            Assert.InRange(world.Time.Alpha, 0f, 1f);
        }
    }

    [Fact]
    public void TimeScale_ScalesGameTimeAndPhysics_NotRealTime()
    {
        using var world = new World();
        // 120 frames last 2 s in real time and 1 s in game time, hence 50 steps and a frame delta
        // of 1/120 s.
        world.Time.TimeScale = 0.5f;
        for (int i = 0; i < 120; i++)
        {
            world.Frame(1f / 60f);
        }

        Assert.Equal(1.0, world.Time.Time, 5);
        Assert.Equal(2.0, world.Time.UnscaledTime, 5);
        Assert.Equal(50, world.Time.FixedStepCount);
        Assert.Equal(1f / 120f, world.Time.FrameDeltaTime, 6);
        Assert.Equal(1f / 60f, world.Time.UnscaledDeltaTime, 6);

        // At scale zero a frame still runs, but game time, the step count and the scaled delta
        // must stand still.
        world.Time.TimeScale = 0f;
        world.Frame(1f / 60f);
        Assert.Equal(1.0, world.Time.Time, 5);
        Assert.Equal(50, world.Time.FixedStepCount);
        Assert.Equal(0f, world.Time.FrameDeltaTime);
    }

    [Fact]
    public void DeltaTime_ReadsTheFixedStepDuringPhysics_AndTheFrameTimeOtherwise()
    {
        using var world = new World();
        var p = world.CreateObject("a").AddComponent(new Probe());
        // 0.025 s is long enough for one step yet differs from 0.02 s, so the probe's two readings
        // can't be confused.
        world.Frame(0.025f);
        Assert.Equal(0.02f, p.LastFixedDeltaTime);
        Assert.Equal(0.025f, p.LastUpdateDeltaTime);
        Assert.False(world.Time.InFixedStep);
        Assert.Equal(0.025f, world.Time.DeltaTime);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void BrokenFrameTimes_CountAsZero(float dt)
    {
        using var world = new World();
        // A normal frame comes first, so the totals are already above zero and a bad value that
        // reset or poisoned them would be noticed. The broken frame still counts as a frame.
        world.Frame(0.02f);
        world.Frame(dt);
        Assert.Equal(2, world.Time.FrameCount);
        Assert.Equal(0.02, world.Time.Time, 6);
        Assert.Equal(1, world.Time.FixedStepCount);
        Assert.False(double.IsNaN(world.Time.UnscaledTime));
        Assert.InRange(world.Time.Alpha, 0f, 1f);
    }

    [Fact]
    public void Defaults_AreAFiftyHertzStepWithAQuarterSecondClampAndEightStepCap()
    {
        // Built without a world, so these are the values of GameTime itself. The worked numbers in
        // the other tests rest on them.
        var time = new GameTime();
        Assert.Equal(0.02f, time.FixedDeltaTime);
        Assert.Equal(1f, time.TimeScale);
        Assert.Equal(0.25f, time.MaxFrameDelta);
        Assert.Equal(8, time.MaxStepsPerFrame);
        Assert.Equal(0, time.FrameCount);
        Assert.Equal(0f, time.Alpha);
    }
}
