/*
 * Checks when Spikes flips the animator's "Active" flag, and that SpikeVisual moves the points and
 * enables the hazard collider to match. Trap builds the object, and ToggleTimes runs frames and
 * notes when the flag changed. Since ToggleTimes advances the world, a later call carries on from
 * where the last one stopped. beginAt is a fraction of attackTime and not a time in seconds: 0.5
 * with an attackTime of 2 s puts the first change at 1 s.
 */
using System.Numerics;
using Dashline.Engine.Animation;
using Dashline.Engine.Physics;
using Dashline.Engine.Scenes;
using static Dashline.Game.Tests.Track.TrackFixtures;

namespace Dashline.Game.Tests.Track;

public class SpikesTests
{
    private static AnimatorController TrapAnimator()
    {
        var c = new AnimatorController("Spikes");
        // The tests read the trap's state through this parameter, so its name must match the one
        // ToggleTimes asks for.
        c.AddParameter("Active", AnimatorParameterType.Bool);
        c.AddState("Down");
        return c;
    }

    internal static Spikes Trap(World world, float beginAt, float attackTime = 2f, bool withVisual = false)
    {
        var obj = world.CreateObject("Spike Trap", o =>
        {
            o.AddComponent<Animator>().Controller = TrapAnimator();
            var s = o.AddComponent<Spikes>();
            s.beginAt = beginAt;
            s.attackTime = attackTime;
            if (withVisual)
            {
                var points = world.CreateObject("Spikes", o.Transform);
                var hazard = world.CreateObject("Hazard", o.Transform);
                hazard.Tag = "Obstacle";
                var box = hazard.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                box.Size = new Vector3(1.8f, 0.6f, 1.6f);
                var v = o.AddComponent<SpikeVisual>();
                // Only spikes is assigned. The visual test reads hazard as non-null right after
                // creation, so the component has to find that collider itself.
                v.spikes = points.Transform;
            }
        });
        return obj.GetComponent<Spikes>()!;
    }

    // Game times (to the frame) at which "Active" changed, over the first seconds of the trap.
    private static List<double> ToggleTimes(World world, Spikes trap, float seconds, float dt = Dt60)
    {
        var times = new List<double>();
        // Read before the first frame, so that a change within that frame is still noticed; a
        // phase of 0 depends on it.
        bool last = trap.anim!.GetBool("Active");
        for (int i = 0; i < MathF.Round(seconds / dt); i++)
        {
            world.Frame(dt);
            bool now = trap.anim.GetBool("Active");
            if (now != last)
            {
                // The time is read after the frame has run, so it can be up to one frame later
                // than the moment the change was due.
                times.Add(world.Time.Time);
                last = now;
            }
        }

        return times;
    }

    [Theory]
    [InlineData(0f, new[] { 0.0, 2.0, 4.0 })]
    [InlineData(0.5f, new[] { 1.0, 3.0, 5.0 })]
    [InlineData(0.25f, new[] { 0.5, 2.5, 4.5 })]
    public void UpdateTrap_FirstChangeComesAtThePhase_ThenEveryAttackTime(float beginAt, double[] expected)
    {
        using var world = NewWorld();
        var trap = Trap(world, beginAt);

        // 5.5 s holds exactly three changes in each case: the latest expected one is at 5 s and
        // the earliest fourth would come at 6 s.
        var times = ToggleTimes(world, trap, 5.5f);

        Assert.Equal(expected.Length, times.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            // Within the frame in which the timer comes due (the first frame for a phase of 0).
            Assert.InRange(times[i], expected[i], expected[i] + Dt60 + 1e-6);
        }
    }

    [Fact]
    public void Disabled_LowersTheSpikesAndKeepsThemDown_EnabledAgainRestartsWithItsPhase()
    {
        using var world = NewWorld();
        var trap = Trap(world, beginAt: 0.5f);
        // The spikes rise at 1 s and would fall at 3 s, so at 1.5 s they are up.
        Run(world, 1.5f);
        Assert.True(trap.IsUp);

        trap.Enabled = false;
        // No frame runs in between, so disabling must itself lower the spikes. The 5.5 s that
        // follow would hold at least two changes if the timer were still running.
        Assert.False(trap.IsUp);
        Assert.Empty(ToggleTimes(world, trap, 5.5f));

        trap.Enabled = true;
        var times = ToggleTimes(world, trap, 3.5f);
        // The phase starts afresh, giving changes at about 1 s and 3 s after enabling.
        Assert.Equal(2, times.Count);
        Assert.InRange(times[1] - times[0], 2.0 - 1e-6, 2.0 + Dt60 + 1e-6);

        // The spikes came down at the second change, so this part checks that they stay down while
        // the object is inactive and that the phase then restarts.
        trap.Object.SetActive(false);
        Assert.False(trap.IsUp);
        Run(world, 4f);
        Assert.False(trap.IsUp);
        trap.Object.SetActive(true);
        Assert.Equal(2, ToggleTimes(world, trap, 3.5f).Count);
    }

    // The spikes move in frame updates; the volume they arm is met in physics steps.
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void Visual_RaisesTheSpikesAndArmsTheObstacleOnlyWhileUp(int fps)
    {
        float dt = 1f / fps;
        using var world = NewWorld();
        var trap = Trap(world, beginAt: 0.5f, attackTime: 2f, withVisual: true);
        var visual = trap.GetComponent<SpikeVisual>()!;
        var hazard = visual.hazard!;
        var spikes = visual.spikes!;
        Assert.NotNull(hazard);

        // This stops just short of the first change at 1 s.
        Run(world, 0.9f, dt);
        Assert.False(hazard.Enabled);
        Assert.Equal(visual.loweredHeight, spikes.LocalPosition.Y, 3);

        // Up from 1 s: armed once more than half way, fully up after the travel time.
        Run(world, 0.1f + (visual.travelTime / 2f) + dt, dt);
        Assert.True(hazard.Enabled);
        Run(world, visual.travelTime, dt);
        Assert.Equal(visual.raisedHeight, spikes.LocalPosition.Y, 3);

        // Down from 3 s.
        Run(world, 2f, dt);
        // The runs add up to 3 s plus one and a half travel times and a frame, so the fall that
        // began at 3 s has finished.
        Assert.False(hazard.Enabled);
        Assert.Equal(visual.loweredHeight, spikes.LocalPosition.Y, 3);
    }
}
