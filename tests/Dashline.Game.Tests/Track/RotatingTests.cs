/*
 * Checks how Rotating turns its part, either continuously at a speed in degrees per second or,
 * with durable set, in timed steps with pauses between them. Bar builds the object with a
 * Rigidbody arm below it; the tests then advance the world and compare the arm's yaw, or the angle
 * between two rotations. Frame rates from 30 to 240 show that the turning follows elapsed time and
 * not the number of frames, within tolerances of about a frame.
 */
using System.Numerics;
using Dashline.Engine.Numerics;
using Dashline.Engine.Physics;
using Dashline.Engine.Scenes;
using static Dashline.Game.Tests.Track.TrackFixtures;

namespace Dashline.Game.Tests.Track;

public class RotatingTests
{
    internal static Rotating Bar(World world, Action<Rotating> configure, float startYaw = 0f)
    {
        var obj = world.CreateObject("Bar", o =>
        {
            var part = world.CreateObject("Arm", o.Transform);
            part.Transform.Rotation = MathX.FromEuler(new Vector3(0f, startYaw, 0f));
            var body = part.AddComponent<Rigidbody>();
            part.AddComponent<BoxCollider>().Size = new Vector3(8f, 0.35f, 0.35f);
            var r = o.AddComponent<Rotating>();
            r.rotatingPart = body;
            // The caller's settings are applied inside the creation callback and after
            // rotatingPart is set, so the component is complete when CreateObject returns.
            configure(r);
        });
        return obj.GetComponent<Rotating>()!;
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void Continuous_At40DegreesPerSecond_MakesAFullTurnIn9Seconds(int fps)
    {
        using var world = NewWorld();
        float dt = 1f / fps;
        var bar = Bar(world, r => r.speed = 40f, startYaw: 10f);
        var part = bar.rotatingPart!;

        // A move is applied at the next physics step, so the part may lag one frame and one step behind.
        float tolerance = 40f * (dt + world.Time.FixedDeltaTime) + 0.05f;
        // The count carries over from one checkpoint to the next, so each pass runs just the
        // frames still missing: at 60 FPS 135 frames to 2.25 s, then 135 more to 4.5 s.
        int frames = 0;
        foreach (float checkpoint in new[] { 2.25f, 4.5f, 6.75f, 9f })
        {
            while (frames < (int)MathF.Round(checkpoint * fps))
            {
                world.Frame(dt);
                frames++;
            }

            // At 2.25 s this is 10 + 90 = 100; at 9 s it is 10 + 360 = 370, which wraps to the
            // starting yaw of 10.
            float expected = MathX.Wrap360(10f + (40f * checkpoint));
            // The shortest signed difference keeps the error small across the wrap, where 359.9
            // and 0.1 are only 0.2 apart.
            float error = AngleDelta(Yaw(part.Rotation), expected);
            Assert.True(MathF.Abs(error) <= tolerance, $"{fps} FPS, at {checkpoint} s: yaw {Yaw(part.Rotation)}, expected {expected}");
        }
    }

    [Fact]
    public void Continuous_NegativeSpeed_TurnsTheOtherWay()
    {
        using var world = NewWorld();
        var bar = Bar(world, r => r.speed = -40f);
        Run(world, 1f);

        // After one second the yaw reads about 320, which AngleDelta turns into −40.
        Assert.InRange(AngleDelta(Yaw(bar.rotatingPart!.Rotation), 0f), -41f, -39f);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void Stepped_QuarterTurnsOf2Seconds_PauseASecondAndComeBackAfterFourSteps(int fps)
    {
        using var world = NewWorld();
        float dt = 1f / fps;
        var bar = Bar(world, r =>
        {
            r.durable = true;
            r.durableangle = 90;
            r.rotateTime = 2;
        });
        var part = bar.rotatingPart!;
        var start = part.Rotation;
        // The angle turned in one frame, used as slack: 0.75 degrees at 60 FPS.
        float oneFrame = 90f / (2f * fps);

        // Per frame: did the part turn?
        var moving = new List<bool>();
        int steps = 0;
        var previous = part.Rotation;
        // Four turns of 2 s with three pauses of about 1 s take some 11 s. The limit of 14 s ends
        // the loop if the steps never complete, and the count below then fails.
        for (int i = 0; i < 14 * fps && steps < 4; i++)
        {
            world.Frame(dt);
            moving.Add(MathX.Angle(previous, part.Rotation) > 1e-3f);
            previous = part.Rotation;
            // This counts frames that end with IsStepping false, not changes of it, so it relies
            // on the flag being false for one frame per step. If it stayed false through a pause,
            // four frames would end the loop.
            if (!bar.IsStepping)
            {
                steps++;
            }

            if (i == (int)MathF.Round(2.05f * fps))
            {
                // The first quarter turn is done by about 2 s.
                Assert.InRange(MathX.Angle(start, part.Rotation), 90f - oneFrame - 0.05f, 90f + 0.05f);
            }
        }

        Assert.Equal(4, steps);
        // Four quarter turns make 360 degrees, so the angle to the starting rotation is back near
        // zero.
        Assert.True(MathX.Angle(start, part.Rotation) <= oneFrame + 0.05f, $"off by {MathX.Angle(start, part.Rotation)}°");

        // Between two turns the part stands still for at least a second.
        var stills = new List<int>();
        int run = 0;
        bool seenMove = false;
        foreach (bool m in moving)
        {
            if (m)
            {
                // A still run is recorded when movement resumes after an earlier movement.
                // Standing before the first turn or after the last is left out, so four turns give
                // three runs.
                if (seenMove && run > 0)
                {
                    stills.Add(run);
                }

                seenMove = true;
                run = 0;
            }
            else
            {
                run++;
            }
        }

        Assert.Equal(3, stills.Count);
        // At 60 FPS each pause must last 60 to 64 frames.
        Assert.All(stills, frames => Assert.InRange(frames * dt, 1f - 1e-4f, 1f + (4f * dt)));
    }

    [Theory]
    [InlineData(90, 45f)]
    [InlineData(-90, -45f)]
    public void Stepped_TheSignOfTheAngleSetsTheDirection(int angle, float expectedAfterOneSecond)
    {
        using var world = NewWorld();
        var bar = Bar(world, r =>
        {
            r.durable = true;
            r.durableangle = angle;
            r.rotateTime = 2;
        });

        Run(world, 1f);

        // One second is half of the 2 s turn, so half of the 90 degrees is expected, with the sign
        // of the angle.
        Assert.InRange(AngleDelta(Yaw(bar.rotatingPart!.Rotation), 0f), expectedAfterOneSecond - 1.5f, expectedAfterOneSecond + 1.5f);
    }

    [Fact]
    public void Stepped_RotateTimeZero_NeverTurns()
    {
        using var world = NewWorld();
        var bar = Bar(world, r =>
        {
            r.durable = true;
            r.rotateTime = 0;
        }, startYaw: 30f);
        var start = bar.rotatingPart!.Rotation;

        // Five seconds is longer than a whole turn and pause in the stepped test above, so a late
        // first step would show too.
        Run(world, 5f);

        Assert.True(MathX.Angle(start, bar.rotatingPart.Rotation) < 1e-3f);
    }

    [Fact]
    public void Stepped_DeactivatedMidStep_StepsAgainOnceActive()
    {
        using var world = NewWorld();
        var bar = Bar(world, r =>
        {
            r.durable = true;
            r.rotateTime = 2;
        });
        // One second into a 2 s turn, the object is switched off with the step half done.
        Run(world, 1f);

        bar.Object.SetActive(false);
        Run(world, 1f);
        bar.Object.SetActive(true);
        // Taken after reactivation, so the comparison below measures only the turning done since
        // then, wherever the part stood.
        var resumed = bar.rotatingPart!.Rotation;
        Run(world, 1f);

        Assert.True(bar.IsStepping);
        Assert.True(MathX.Angle(resumed, bar.rotatingPart.Rotation) > 10f);
    }
}
