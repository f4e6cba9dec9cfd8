/*
 * Puts rays and volumes at coordinates near the limits of float and checks how much grid work one
 * physics call does. A test fills its own World through Scene, which decides by the number of
 * bodies whether moving volumes get the per-step grid. It then hands BoundedWork.Run a work
 * counter, a limit and the call to measure. The ray test asserts the grid mode first, so a changed
 * threshold cannot quietly turn both variants into the same case.
 */
using System.Numerics;
using Dashline.Engine.Physics;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Tests.Physics;

/// <summary>
/// Grid walks end for any finite input: rays whose origin (or end) lies far outside the world, and volumes placed far
/// away, cost a bounded number of cells, with few moving volumes (paired one by one) and with many (the per-step grid).
/// </summary>
public sealed class FarCoordinateTests : IDisposable
{
    private const long CellBound = 4 * RayCaster.MaxRayCells;

    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    public static TheoryData<float, float, float, float, float, float, float, bool> FarRays()
    {
        var data = new TheoryData<float, float, float, float, float, float, float, bool>();
        foreach (bool gridded in new[] { false, true })
        {
            // Near 1e15 neighbouring floats lie about 6.7e7 apart, so adding a length of 2.5 to
            // this origin gives the origin back: a walk cannot count on its position advancing.
            // The next row has the same origin but is long enough to cross the scene.
            data.Add(1e15f, 1f, 1f, -1f, 0f, 0f, 2.5f, gridded);
            data.Add(1e15f, 1f, 1f, -1f, 0f, 0f, 3e15f, gridded);
            data.Add(-1e15f, 0.5f, 2f, 1f, 0.1f, 0f, 40f, gridded);
            data.Add(2f, 1e15f, 2f, 0f, -1f, 0f, 2e15f, gridded);
            data.Add(3f, 1f, -3e38f, 0f, 0f, 1f, 10f, gridded);
            data.Add(3f, 1f, -3e38f, 0f, 0f, 1f, float.MaxValue, gridded);
            data.Add(1e9f, 1e9f, 1e9f, -1f, -1f, -1f, 5f, gridded);
            data.Add(0f, 1f, 0f, 1f, 0f, 0f, 3e38f, gridded);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(FarRays))]
    public void FarRays_EndAfterFewCells(float ox, float oy, float oz, float dx, float dy, float dz, float max, bool gridded)
    {
        Scene(gridded);
        var physics = _world.Physics;
        physics.SyncTransforms();
        Assert.Equal(gridded, physics.BroadPhase.MovingGridded);

        var origin = new Vector3(ox, oy, oz);
        var dir = new Vector3(dx, dy, dz);
        BoundedWork.Run(() => physics.Rays.CellsVisited, CellBound, () => physics.Raycast(origin, dir, max, out _), $"ray from {origin}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void VolumesFarAway_AreListedInFewCells_AndStillMeetTheirRunners(bool gridded)
    {
        Scene(gridded);
        // Y stays 0 because small offsets survive there; the 5 added to Y for the ray below would
        // vanish in X or Z.
        var far = new Vector3(1e15f, 0f, -1e15f);
        var recorder = Volume("Far static", far, body: false, trigger: true).AddComponent<ContactRecorder>();
        // Same position as the static volume, so rounding affects both alike and they still have
        // to meet.
        var runner = Volume("Far runner", far, body: true, trigger: true);
        Volume("Very far", new Vector3(float.MaxValue, 3e38f, -3e38f), body: true, trigger: true);

        var physics = _world.Physics;
        BoundedWork.Run(() => physics.BroadPhase.CellsListed, 100_000, () => physics.OnFixedStep(0.02f), "a step with far volumes");
        Assert.Contains(runner.GetComponent<Collider>(), recorder.Entered);

        // Rays from right beside them walk the same clamped cells.
        BoundedWork.Run(() => physics.Rays.CellsVisited, CellBound, () => physics.Raycast(far + new Vector3(0f, 5f, 0f), -Vector3.UnitY, 20f, out _), "a ray beside them");
    }

    // A few static boxes and bodies near the origin; with gridded, enough bodies for the per-step grid.
    private void Scene(bool gridded)
    {
        for (int i = 0; i < 12; i++)
        {
            Volume("Static " + i, new Vector3(i * 2.5f, 0f, (i % 3) * 3f), body: false, trigger: i % 2 == 0);
        }

        // Six over the limit forces the grid; four bodies stay on the pairwise path.
        int bodies = gridded ? BroadPhase.DefaultMaxUngridded + 6 : 4;
        for (int i = 0; i < bodies; i++)
        {
            Volume("Body " + i, new Vector3(i * 1.1f, 0.5f, 4f), body: true, trigger: true);
        }
    }

    private SceneObject Volume(string name, Vector3 position, bool body, bool trigger)
    {
        return _world.CreateObject(name, o =>
        {
            o.Transform.Position = position;
            if (body)
            {
                o.AddComponent<Rigidbody>();
            }

            var box = o.AddComponent<BoxCollider>();
            box.Size = new Vector3(1f, 1f, 1f);
            box.IsTrigger = trigger;
        });
    }
}
