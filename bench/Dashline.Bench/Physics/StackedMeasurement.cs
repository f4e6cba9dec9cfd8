using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Dashline.Engine.Physics;
using Dashline.Engine.Scenes;

namespace Dashline.Bench.Physics;

/// <summary>
/// "stacked": copies of one turning obstacle bar (a kinematic body with a trigger box, as the level's bars are) stacked
/// at one spot, with four runners passing through, for 3 s of game time (150 physics steps); prints the wall time.
/// Every pair of bars touches, so the contacts grow with the square of the bars.
/// </summary>
public static class StackedMeasurement
{
    /// <summary>The name this measurement answers to.</summary>
    public const string Name = "stacked";

    /// <summary>Runs the measurement for each count in <paramref name="counts"/>.</summary>
    public static int Run(TextWriter output, IReadOnlyList<int> counts)
    {
        var inv = CultureInfo.InvariantCulture;
        Race(20);
        foreach (int n in counts)
        {
            var watch = Stopwatch.StartNew();
            int contacts = Race(n);
            output.WriteLine(string.Format(inv, "stacked: {0,5} bars, 3 s of game time: {1,9:F1} ms wall, {2} touching pairs at the end", n, watch.Elapsed.TotalMilliseconds, contacts));
        }

        return 0;
    }

    private static int Race(int bars)
    {
        using var world = new World();
        var rotors = new Rigidbody[bars];
        for (int i = 0; i < bars; i++)
        {
            var root = world.CreateObject("Bar post " + i);
            root.Transform.Position = new Vector3(0f, 0f, -20f);
            var rotor = world.CreateObject("Rotor", root.Transform);
            rotor.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
            rotors[i] = rotor.AddComponent<Rigidbody>();
            var bar = world.CreateObject("Bar", rotor.Transform);
            bar.Tag = "Obstacle";
            var box = bar.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(6f, 0.3f, 0.3f);
        }

        var runners = new Rigidbody[4];
        for (int i = 0; i < runners.Length; i++)
        {
            var o = world.CreateObject("Runner " + i);
            o.Transform.Position = new Vector3((i * 1.5f) - 2f, 0f, 0f);
            runners[i] = o.AddComponent<Rigidbody>();
            var capsule = o.AddComponent<CapsuleCollider>();
            capsule.IsTrigger = true;
            capsule.Radius = 0.35f;
            capsule.Height = 1.8f;
            capsule.Center = new Vector3(0f, 0.9f, 0f);
        }

        for (int s = 0; s < 150; s++)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, s * 0.05f);
            for (int i = 0; i < bars; i++)
            {
                rotors[i].MoveRotation(turn);
            }

            for (int i = 0; i < runners.Length; i++)
            {
                runners[i].MovePosition(runners[i].Position + new Vector3(0f, 0f, -0.2f));
            }

            world.Physics.OnFixedStep(0.02f);
        }

        return world.Physics.ContactCount;
    }
}
