/*
 * Checks how components and objects are looked up: on one object, down a hierarchy, and across a
 * whole world. Each test builds a small tree in a fresh TestWorld, then repeats the lookups after
 * deactivating or destroying part of it. The assertions compare references, so they pin which
 * instance wins when several match, not merely that one was found.
 */
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Tests.Scenes;

public class FindTests
{
    [Fact]
    public void GetComponent_FindsByExactTypeBaseTypeOrInterface()
    {
        using var t = new TestWorld();
        var obj = t.World.CreateObject("a");
        var marker = obj.AddComponent(new MarkedProbe());
        var reader = obj.AddComponent(new SpeedReader());

        Assert.Same(marker, obj.GetComponent<MarkedProbe>());
        Assert.Same(marker, obj.GetComponent<Probe>());
        Assert.Same(marker, obj.GetComponent<IMarker>());
        // Both components match the base type. The marker is returned because it was added first.
        Assert.Same(marker, obj.GetComponent<Component>());
        // A lookup started from a component searches the object it sits on, so it reaches its
        // sibling.
        Assert.Same(reader, marker.GetComponent<SpeedReader>());
        Assert.Null(obj.GetComponent<RecordingSystem>());

        var all = new List<Component>();
        obj.GetComponents(all);
        Assert.Equal(new Component[] { marker, reader }, all);
    }

    [Fact]
    public void GetComponentInChildren_SearchesDepthFirst_SkippingInactiveUnlessAsked()
    {
        using var t = new TestWorld();
        var root = t.World.CreateObject("root");
        var left = t.World.CreateObject("left", root.Transform);
        var leftLeaf = t.World.CreateObject("leftLeaf", left.Transform);
        var right = t.World.CreateObject("right", root.Transform);
        var deep = leftLeaf.AddComponent(new SpeedReader());
        var shallow = right.AddComponent(new SpeedReader());

        // The walk visits root, left, leftLeaf, then right, so the reader two levels down is met
        // before the one directly under the root.
        Assert.Same(deep, root.GetComponentInChildren<SpeedReader>());

        // Only "left" is switched off, yet its leaf is skipped too, because activity is judged
        // through the parents.
        left.SetActive(false);
        Assert.Same(shallow, root.GetComponentInChildren<SpeedReader>());
        Assert.Same(deep, root.GetComponentInChildren<SpeedReader>(includeInactive: true));

        var found = new List<SpeedReader>();
        root.GetComponentsInChildren(found);
        Assert.Equal(new[] { shallow }, found);
        found.Clear();
        root.GetComponentsInChildren(found, includeInactive: true);
        Assert.Equal(new[] { deep, shallow }, found);

        // With the starting object inactive nothing below it counts as active, so even the reader
        // on "right" is no longer found.
        root.SetActive(false);
        Assert.Null(root.GetComponentInChildren<SpeedReader>());
    }

    [Fact]
    public void FindObjectOfType_ReturnsTheFirstActiveInCreationOrder()
    {
        using var t = new TestWorld();
        var first = t.World.CreateObject("first");
        var a = first.AddComponent(new SpeedReader());
        var b = t.World.CreateObject("second").AddComponent(new SpeedReader());

        Assert.Same(a, t.World.FindObjectOfType<SpeedReader>());
        first.SetActive(false);
        Assert.Same(b, t.World.FindObjectOfType<SpeedReader>());
        Assert.Same(a, t.World.FindObjectOfType<SpeedReader>(includeInactive: true));
        Assert.Null(t.World.FindObjectOfType<Probe>());

        var list = t.World.FindObjectsOfType<SpeedReader>(includeInactive: true);
        // Including inactive objects keeps creation order, so the deactivated first object still
        // leads the list.
        Assert.Equal(new[] { a, b }, list);
        Assert.Equal(new[] { b }, t.World.FindObjectsOfType<SpeedReader>());
    }

    [Fact]
    public void Finds_IgnoreDestroyedObjectsAndComponents_OnceTheFrameHasEnded()
    {
        using var t = new TestWorld();
        var gone = t.World.CreateObject("gone");
        gone.AddComponent(new SpeedReader());
        var stays = t.World.CreateObject("stays");
        var kept = stays.AddComponent(new SpeedReader());
        var dropped = stays.AddComponent(new MarkedProbe());

        t.World.Destroy(gone);
        t.World.Destroy(dropped);
        // Destroy only marks its target. The removal happens at the end of a frame, so the lookups
        // below need this step.
        t.World.Frame(1f / 60f);

        Assert.Null(t.World.FindObject("gone"));
        Assert.Same(stays, t.World.FindObject("stays"));
        Assert.Same(kept, t.World.FindObjectOfType<SpeedReader>());
        Assert.Null(t.World.FindObjectOfType<MarkedProbe>());
    }

    [Fact]
    public void FindObject_MatchesTheExactName_AndFindsInactiveObjects()
    {
        using var t = new TestWorld();
        var finish = t.World.CreateObject("Finish");
        finish.SetActive(false);
        Assert.Same(finish, t.World.FindObject("Finish"));
        Assert.Null(t.World.FindObject("finish"));
        // The builder moves the inactive object under "Track" before CreateObject returns, so the
        // search by name on the returned transform already has a child to find.
        Assert.Same(finish.Transform, t.World.CreateObject("Track", p => finish.Transform.SetParent(p.Transform)).Transform.Find("Finish"));
    }
}
