/*
 * Follows what a world's RenderRegistry lists while components are enabled, disabled, deactivated,
 * destroyed or replaced by a scene load, and how debug lines are collected. The tests act through
 * World and its objects and then read the registry obtained from RenderRegistry.Of. Changes of
 * enabled or active state must show at once, whereas the tests run a frame after Destroy and
 * LoadScene before reading the lists. Each test creates and disposes its own World, so no listing
 * carries over.
 */
using System.Numerics;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Tests.Rendering;

public class RenderRegistryTests
{
    [Fact]
    public void Renderers_JoinWhenActive_AndLeaveWhenDisabledDeactivatedOrDestroyed()
    {
        using var world = new World();
        var registry = RenderRegistry.Of(world);
        var a = world.CreateObject("a").AddComponent<MeshRenderer>();
        var b = world.CreateObject("b").AddComponent<MeshRenderer>();
        // The shadow shares an object with b, so deactivating that object later must remove both
        // from their separate lists.
        var shadow = b.Object.AddComponent<BlobShadow>();
        var sprite = world.CreateObject("c").AddComponent<SpriteRenderer>();
        Assert.Equal(new[] { a, b }, registry.MeshRenderers);
        Assert.Single(registry.Shadows);
        Assert.Single(registry.Sprites);

        int version = registry.StructureVersion;
        a.Enabled = false;
        Assert.Equal(new[] { b }, registry.MeshRenderers);
        // Only a difference is required, not a step of one, so callers can rely on the version to
        // notice a change but not to count changes.
        Assert.NotEqual(version, registry.StructureVersion);

        a.Enabled = true;
        b.Object.SetActive(false);
        Assert.Equal(new[] { a }, registry.MeshRenderers);
        Assert.Empty(registry.Shadows);

        b.Object.SetActive(true);
        world.Destroy(a.Object);
        world.Destroy(sprite.Object);
        // Destroyed objects are checked only after this frame; the test makes no promise about the
        // lists before it.
        world.Frame(1f / 60f);
        Assert.Equal(new[] { b }, registry.MeshRenderers);
        Assert.Same(shadow, Assert.Single(registry.Shadows));
        Assert.Empty(registry.Sprites);
    }

    [Fact]
    public void Renderers_UnderAnInactiveParent_AreNotListedUntilItActivates()
    {
        using var world = new World();
        var registry = RenderRegistry.Of(world);
        var parent = world.CreateObject("parent");
        parent.SetActive(false);
        // The child is itself active and its renderer enabled; only the parent keeps it out of the
        // list.
        var child = world.CreateObject("child", parent.Transform).AddComponent<MeshRenderer>();
        Assert.Empty(registry.MeshRenderers);

        parent.SetActive(true);
        Assert.Same(child, Assert.Single(registry.MeshRenderers));
    }

    [Fact]
    public void Removal_KeepsEveryOtherRendererListedOnce()
    {
        using var world = new World();
        var registry = RenderRegistry.Of(world);
        var renderers = new List<MeshRenderer>();
        for (int i = 0; i < 8; i++)
        {
            renderers.Add(world.CreateObject($"r{i}").AddComponent<MeshRenderer>());
        }

        // Taking out the first, a middle and the last entry covers the positions where removal
        // from a list could lose or repeat a neighbour. Number 3 then returns, leaving 8 - 3 + 1 =
        // 6.
        renderers[0].Enabled = false;
        renderers[3].Enabled = false;
        renderers[7].Enabled = false;
        renderers[3].Enabled = true;

        var listed = registry.MeshRenderers.ToHashSet();
        Assert.Equal(6, registry.MeshRenderers.Count);
        // The set drops repeats, so equal sizes of list and set prove that no renderer is listed
        // twice.
        Assert.Equal(6, listed.Count);
        Assert.DoesNotContain(renderers[0], listed);
        Assert.DoesNotContain(renderers[7], listed);
        Assert.Contains(renderers[3], listed);
    }

    [Fact]
    public void Settings_AreTheMostRecentlyEnabledOnes()
    {
        using var world = new World();
        var registry = RenderRegistry.Of(world);
        Assert.Null(registry.Settings);

        var first = world.CreateObject("first").AddComponent<RenderSettings>();
        var second = world.CreateObject("second").AddComponent<RenderSettings>();
        Assert.Same(second, registry.Settings);

        second.Enabled = false;
        // Falling back to the first settings shows that earlier ones are remembered while a later
        // one is in charge.
        Assert.Same(first, registry.Settings);

        second.Enabled = true;
        Assert.Same(second, registry.Settings);
    }

    [Fact]
    public void SceneLoad_LeavesOnlyTheNewScenesRenderers()
    {
        using var world = new World();
        world.Scenes.Add("one", w => w.CreateObject("x").AddComponent<MeshRenderer>());
        world.Scenes.Add("two", w =>
        {
            w.CreateObject("y").AddComponent<MeshRenderer>();
            w.CreateObject("z").AddComponent<MeshRenderer>();
        });
        // LoadSceneNow takes effect within the call, so the list can be read straight away; the
        // later LoadScene is followed by a frame.
        world.LoadSceneNow(0);
        var registry = RenderRegistry.Of(world);
        Assert.Single(registry.MeshRenderers);

        world.LoadScene("two");
        world.Frame(1f / 60f);
        // Names are sorted first, so the check does not depend on the order in which the renderers
        // joined.
        Assert.Equal(new[] { "y", "z" }, registry.MeshRenderers.Select(r => r.Name).Order());
    }

    [Fact]
    public void DebugDraw_KeepsLinesOnlyWhileTheOverlayIsShown_AndDropsPastCapacity()
    {
        using var world = new World();
        // Drawn while the overlay is hidden, this line must be discarded and not held back until
        // the overlay appears.
        DebugDraw.Line(world, Vector3.Zero, Vector3.UnitX, Color.White);
        var registry = RenderRegistry.Of(world);
        Assert.False(DebugDraw.IsEnabled(world));
        Assert.Equal(0, registry.DebugLines.Count);

        registry.DiagnosticsVisible = true;
        DebugDraw.Line(world, Vector3.Zero, Vector3.UnitX, Color.Yellow);
        DebugDraw.Box(world, Vector3.Zero, Vector3.One, Color.White);
        // One line plus the twelve edges of the box.
        Assert.Equal(1 + 12, registry.DebugLines.Count);
        Assert.Equal(new DebugLine(Vector3.Zero, Vector3.UnitX, Color.Yellow), registry.DebugLines.Lines[0]);

        for (int i = 0; i < DebugLineBuffer.Capacity; i++)
        {
            DebugDraw.Line(world, Vector3.Zero, Vector3.UnitY, Color.White);
        }

        Assert.Equal(DebugLineBuffer.Capacity, registry.DebugLines.Count);
        // The buffer already held 13 lines, so of the Capacity new ones the last 13 find no room.
        // They are counted, and the earlier lines stay.
        Assert.Equal(13, registry.DebugLines.Dropped);
        registry.DebugLines.Clear();
        Assert.Equal(0, registry.DebugLines.Count);
        Assert.Equal(0, registry.DebugLines.Dropped);
    }

    [Fact]
    public void DebugDraw_Box_DrawsTheTwelveEdgesOfTheBox()
    {
        using var world = new World();
        var registry = RenderRegistry.Of(world);
        registry.DiagnosticsVisible = true;
        // The arguments are centre and full size, so the corners lie at 0 or 2 in X, 0 or 4 in Y
        // and 0 or 6 in Z.
        DebugDraw.Box(world, new Vector3(1f, 2f, 3f), new Vector3(2f, 4f, 6f), Color.White);

        var edges = new HashSet<(Vector3, Vector3)>();
        foreach (var l in registry.DebugLines.Lines)
        {
            // Ends that differ along exactly one axis make an edge; a diagonal would differ along
            // two or three.
            Assert.Equal(1, Count(l.A - l.B));
            edges.Add(Order(l.A, l.B));
            foreach (var p in new[] { l.A, l.B })
            {
                Assert.Contains(p.X, new[] { 0f, 2f });
                Assert.Contains(p.Y, new[] { 0f, 4f });
                Assert.Contains(p.Z, new[] { 0f, 6f });
            }
        }

        // A box has just twelve edges, so twelve different ones, each between true corners, means
        // that none is missing.
        Assert.Equal(12, edges.Count);

        static int Count(Vector3 d) => (d.X != 0f ? 1 : 0) + (d.Y != 0f ? 1 : 0) + (d.Z != 0f ? 1 : 0);
        // Puts the end with the smaller coordinate sum first, so an edge drawn in either direction
        // counts as one. The ends of an edge differ in one coordinate, so their sums cannot tie:
        // (0,0,0) and (2,0,0) give 0 and 2.
        static (Vector3, Vector3) Order(Vector3 a, Vector3 b) => (a.X + a.Y + a.Z) <= (b.X + b.Y + b.Z) ? (a, b) : (b, a);
    }
}
