/*
 * Checks how a Template becomes live objects in a world. Its builder runs once per Instantiate on
 * a fresh object, so the tests look at the name, tag, layer, pose and child that come out, and at
 * the order in which the probes log their creation steps. The Crate template is shared and holds
 * no world, since the builder reaches one through the object it is given.
 */
using System.Numerics;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Tests.Scenes;

public class TemplateTests
{
    private static readonly Template Crate = new("crate", o =>
    {
        o.Transform.LocalPosition = new Vector3(1, 2, 3);
        o.AddComponent(new Probe());
        // The child is made through the object's own world, so each copy gets its own lid in
        // whichever world it was instantiated.
        var lid = o.World.CreateObject("lid", o.Transform);
        lid.AddComponent(new Probe());
    })
    {
        Tag = "Obstacle",
        Layer = 5,
    };

    [Fact]
    public void Instantiate_MakesANamedTaggedCopy_WhoseCreationStepsHaveRun()
    {
        using var t = new TestWorld();
        var copy = t.World.Instantiate(Crate);
        Assert.Equal("crate", copy.Name);
        Assert.Equal("Obstacle", copy.Tag);
        Assert.True(copy.CompareTag("Obstacle"));
        Assert.False(copy.CompareTag("obstacle"));
        Assert.Equal(5, copy.Layer);
        // The parent's probe finishes both Awake and OnEnable before the lid's probe begins.
        Assert.Equal(new[] { "crate.Awake", "crate.OnEnable", "lid.Awake", "lid.OnEnable" }, t.Events());
        Assert.Equal("lid", copy.Transform.GetChild(0).Object.Name);
    }

    [Fact]
    public void Instantiate_UnderAParent_KeepsTheLocalPoseFromTheBuilder()
    {
        using var t = new TestWorld();
        var parent = t.World.CreateObject("track");
        // Local (1, 2, 3) turned a quarter about +Y is (3, 2, -1), and this offset then makes it
        // (13, 2, -1).
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

        var copy = t.World.Instantiate(Crate, parent.Transform);

        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);

        // A quarter turn about +Y takes local +X to world -Z and local +Z to world +X.
        AssertNear(new Vector3(13, 2, -1), copy.Transform.Position);
    }

    [Fact]
    public void Instantiate_UnderAnInactiveParent_WaitsForActivation()
    {
        using var t = new TestWorld();
        var parent = t.World.CreateObject("pool");
        parent.SetActive(false);
        var copy = t.World.Instantiate(Crate, parent.Transform);
        // The builder has already added both probes, but an inactive ancestor holds their creation
        // steps back.
        Assert.Empty(t.Events());
        Assert.False(copy.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(new[] { "crate.Awake", "crate.OnEnable", "lid.Awake", "lid.OnEnable" }, t.Events());
    }

    [Fact]
    public void EachCopy_IsIndependent()
    {
        using var t = new TestWorld();
        var a = t.World.Instantiate(Crate);
        var b = t.World.Instantiate(Crate);
        a.Transform.LocalPosition = Vector3.Zero;
        Assert.Equal(new Vector3(1, 2, 3), b.Transform.LocalPosition);
        Assert.NotSame(a.GetComponent<Probe>(), b.GetComponent<Probe>());
        // Two crates with one lid each make four.
        Assert.Equal(4, t.World.Objects.Count);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
