/*
 * Pins the order in which a world calls its components, from creation through the frame updates to
 * destruction. Tests spawn probes in a TestWorld, step it with Frame or Frames, and compare the
 * recorded "name.Callback" strings. NewEvents returns what was logged since its previous call, so
 * a bare call drops setup entries, while Events reads the log without consuming it. Behaviour
 * inside a callback is scripted through probe hooks, and the iterators at the end drive the
 * sequence tests.
 */
using System.Collections;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Tests.Scenes;

public class LifecycleTests
{
    [Fact]
    public void NewObject_RunsCreationAndEnableAtOnce_ThenStartBeforeItsFirstUpdates()
    {
        using var t = new TestWorld();
        t.World.AddSystem(new RecordingSystem(t.Log));
        var p = t.Spawn("a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, t.NewEvents());
        Assert.False(p.IsStarted);

        // The sequence is advanced to its first yield here, not in the next frame. That is why the
        // first frame below already resumes it and logs one "a.seq".
        p.StartSequence(RecordEachFrame(p));
        t.NewEvents();

        // 0.02 s: exactly one physics step.
        t.World.Frame(0.02f);
        // Within a frame the systems come after the components of the same phase, and sequences
        // resume between the component updates and the systems' OnFrame.
        Assert.Equal(
            new[]
            {
                "a.Start", "a.FixedUpdate", "sys.OnFixedStep", "a.Update", "a.seq", "sys.OnFrame", "a.LateUpdate", "sys.OnLateFrame",
            },
            t.NewEvents());
        Assert.True(p.IsStarted);

        t.World.Frame(0.02f);
        Assert.Equal(
            new[] { "a.FixedUpdate", "sys.OnFixedStep", "a.Update", "a.seq", "sys.OnFrame", "a.LateUpdate", "sys.OnLateFrame" },
            t.NewEvents());
    }

    [Fact]
    public void Start_RunsOnce_EvenAfterDisableAndEnable()
    {
        using var t = new TestWorld();
        var p = t.Spawn("a");
        t.Frames(1);
        p.Enabled = false;
        p.Enabled = true;
        t.Frames(2);
        Assert.Single(t.Events(), "a.Start");
        // One OnEnable comes from the spawn and one from switching Enabled back on, while Start
        // stays at a single call.
        Assert.Equal(2, t.Events().Count(e => e == "a.OnEnable"));
    }

    [Fact]
    public void ObjectCreatedInPhysicsStep_StartsBeforeTheFrameUpdatesOfThatFrame()
    {
        using var t = new TestWorld();
        bool made = false;
        var a = t.Spawn("a");
        a.OnFixedUpdateDo = self =>
        {
            if (!made)
            {
                made = true;
                t.Spawn("b");
            }
        };
        // This frame takes "a.Start" out of the way. It must be too short to reach a physics step,
        // or the hook would spawn "b" here and its Awake would be missing from the list below.
        t.Frames(1);
        t.NewEvents();

        t.World.Frame(0.02f);
        // "b" gets no FixedUpdate because the step that made it was already running, but it is
        // started in time for Update and LateUpdate of the same frame.
        Assert.Equal(
            new[] { "a.FixedUpdate", "b.Awake", "b.OnEnable", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" },
            t.NewEvents());
    }

    [Fact]
    public void ObjectCreatedInFrameUpdate_StartsAtTheNextFrame()
    {
        using var t = new TestWorld();
        var a = t.Spawn("a");
        t.Frames(1);
        a.OnUpdateDo = self =>
        {
            // Clearing the hook from inside itself limits it to one spawn. Otherwise the second
            // frame would create another "b".
            self.OnUpdateDo = null;
            t.Spawn("b");
        };
        t.NewEvents();

        t.World.Frame(0.02f);
        // Awake and OnEnable run inside the spawn call, but Start waits for the next frame. Until
        // then "b" gets no update callbacks, which is why its LateUpdate is absent here.
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "b.Awake", "b.OnEnable", "a.LateUpdate" }, t.NewEvents());

        t.World.Frame(0.02f);
        Assert.Equal(new[] { "b.Start", "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, t.NewEvents());
    }

    [Fact]
    public void ObjectBuiltWithABuilder_RunsCreationStepsOnlyAfterTheBuilderFinished()
    {
        using var t = new TestWorld();
        int seenInAwake = 0;
        t.World.CreateObject("a", o =>
        {
            // The child is attached after this component is added, so a ChildCount of 1 seen in
            // Awake proves that Awake waited for the builder to finish.
            o.AddComponent(new Probe { OnAwakeDo = p => seenInAwake = p.Object.Transform.ChildCount });
            t.World.CreateObject("child", c => c.AddComponent(new Probe()), o.Transform);
            // Nothing has run yet, not even for the child, whose own builder has already returned.
            // Creation is held back until the outermost builder ends.
            Assert.Empty(t.Events());
        });

        Assert.Equal(1, seenInAwake);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "child.Awake", "child.OnEnable" }, t.NewEvents());
    }

    [Fact]
    public void CopyMadeInsideAnotherCreationStep_HasRunItsCreationStepsWhenInstantiateReturns()
    {
        using var t = new TestWorld();
        var bullet = new Template("bullet", o => o.AddComponent(new Probe()));
        Probe? copyProbe = null;
        bool copyAwakeWhenReturned = false;

        // Also inside a scene build, where the outer object's own creation step waits for the batch.
        t.World.Scenes.Add("level", w => w.CreateObject("gun", o => o.AddComponent(new Probe
        {
            OnAwakeDo = self =>
            {
                var copy = w.Instantiate(bullet);
                copyProbe = copy.GetComponent<Probe>();
                copyAwakeWhenReturned = t.Events().Contains("bullet.Awake");
            },
        })));
        t.World.LoadSceneNow(0);

        Assert.NotNull(copyProbe);
        Assert.True(copyAwakeWhenReturned);
        // The copy's two callbacks are nested between the gun's Awake and OnEnable, since they ran
        // inside the gun's Awake.
        Assert.Equal(new[] { "gun.Awake", "bullet.Awake", "bullet.OnEnable", "gun.OnEnable" }, t.Events());
    }

    [Fact]
    public void InstantiateInsideSceneBuild_WaitsForTheBatch_SoTheBuilderCanSetFieldsFirst()
    {
        using var t = new TestWorld();
        var runner = new Template("runner", o => o.AddComponent(new SpeedReader()));
        SpeedReader? reader = null;
        t.World.Scenes.Add("level", w =>
        {
            // Called straight from the scene builder, Instantiate returns a copy whose Awake has
            // not run yet. The speed set on the next line is therefore the value that Awake sees.
            reader = w.Instantiate(runner).GetComponent<SpeedReader>();
            reader!.Speed = 7f;
        });
        t.World.LoadSceneNow(0);
        Assert.Equal(7f, reader!.SpeedSeenInAwake);
    }

    [Fact]
    public void DestroyDuringUpdate_TakesEffectAtEndOfFrame_DisablingThenDestroyingTheWholeTree()
    {
        using var t = new TestWorld();
        var killer = t.Spawn("killer");
        var victim = t.Spawn("victim");
        var child = t.Spawn("child", victim.Transform);
        var grandChild = t.Spawn("grandchild", child.Transform);
        // This sequence never ends by itself, so IsDone turning true later can only come from the
        // destruction.
        var seq = victim.StartSequence(Forever());
        t.Frames(1);
        t.NewEvents();

        killer.OnUpdateDo = self =>
        {
            self.OnUpdateDo = null;
            t.World.Destroy(victim.Object);
            // Inside the frame the object is only marked. It stays usable until the frame ends.
            Assert.True(victim.Object.PendingDestroy);
            Assert.False(victim.Object.IsDestroyed);
        };
        t.World.Frame(0.02f);

        var events = t.NewEvents();
        var lateOfVictim = events.IndexOf("victim.LateUpdate");
        Assert.True(lateOfVictim >= 0, "the object still runs the rest of the frame");
        // The slice starts after the last LateUpdate of the frame. The whole tree is disabled
        // first, parent before child, and only then destroyed in the same order, so an OnDestroy
        // runs when everything in the tree is already disabled.
        Assert.Equal(
            new[]
            {
                "victim.OnDisable", "child.OnDisable", "grandchild.OnDisable",
                "victim.OnDestroy", "child.OnDestroy", "grandchild.OnDestroy",
            },
            events.Skip(events.IndexOf("grandchild.LateUpdate") + 1));
        Assert.True(victim.Object.IsDestroyed);
        Assert.True(grandChild.Object.IsDestroyed);
        Assert.True(victim.IsDestroyed);
        Assert.True(seq.IsDone);
        Assert.Null(t.World.FindObject("victim"));
        Assert.Null(t.World.FindObject("grandchild"));
        // Destroyed objects must also leave the world's own list, not just stop being found by
        // name.
        Assert.DoesNotContain(t.World.Objects, o => o.IsDestroyed);

        t.World.Frame(0.02f);
        Assert.All(t.NewEvents(), e => Assert.StartsWith("killer.", e));
    }

    [Fact]
    public void DestroyingAChild_DetachesItFromItsLiveParent()
    {
        using var t = new TestWorld();
        var parent = t.Spawn("parent");
        var child = t.Spawn("child", parent.Transform);
        t.World.Destroy(child.Object);
        t.Frames(1);
        // The surviving parent must not keep a reference to the dead child, so its child count
        // drops from 1 to 0.
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.False(parent.Object.IsDestroyed);
        Assert.Contains("parent.Update", t.Events());
    }

    [Fact]
    public void DestroyingAComponent_RemovesOnlyItAtEndOfFrame()
    {
        using var t = new TestWorld();
        var p = t.Spawn("a");
        var other = p.Object.AddComponent(new SpeedReader());
        t.Frames(1);
        t.World.Destroy(p);
        // Destroy on a component is deferred as well, so until the frame ends the lookup still
        // returns it.
        Assert.Same(p, p.Object.GetComponent<Probe>());
        t.Frames(1);
        Assert.Null(p.Object.GetComponent<Probe>());
        Assert.Same(other, p.Object.GetComponent<SpeedReader>());
        Assert.False(p.Object.IsDestroyed);
        Assert.Equal(new[] { "a.OnDisable", "a.OnDestroy" }, t.Events().Where(e => e.Contains("Destroy") || e.Contains("Disable")));
    }

    [Fact]
    public void DisableDuringSequence_StopsUpdates_ButTheSequenceGoesOn()
    {
        using var t = new TestWorld();
        var p = t.Spawn("a");
        int ticks = 0;
        p.StartSequence(CountFrames(() => ticks++));
        t.Frames(2);
        int updates = p.Updates;
        int before = ticks;

        p.Enabled = false;
        Assert.Contains("a.OnDisable", t.NewEvents());
        t.Frames(3);

        Assert.Equal(updates, p.Updates);
        // The sequence belongs to the component but does not depend on Enabled: three frames add
        // three ticks while the update count stands still.
        Assert.Equal(before + 3, ticks);
        Assert.DoesNotContain(t.NewEvents(), e => e is "a.Update" or "a.FixedUpdate" or "a.LateUpdate");

        p.Enabled = true;
        t.Frames(1);
        Assert.Equal(updates + 1, p.Updates);
    }

    /// <summary>
    /// Unlike disabling a component, deactivating its object cancels sequences and repeating calls.
    /// The parent is switched off and the child's are checked too, as it becomes inactive with it.
    /// </summary>
    [Fact]
    public void DeactivatingTheObject_EndsItsSequencesAndCalls_AndThoseOfItsChildren()
    {
        using var t = new TestWorld();
        var parent = t.Spawn("parent");
        var child = t.Spawn("child", parent.Transform);
        int ticks = 0;
        var own = parent.StartSequence(CountFrames(() => ticks++));
        var childs = child.StartSequence(CountFrames(() => ticks++));
        var call = child.InvokeRepeating(() => ticks++, 1f, 1f);
        t.Frames(1);

        parent.Object.SetActive(false);
        Assert.True(own.IsDone && own.WasCancelled);
        Assert.True(childs.IsDone && childs.WasCancelled);
        Assert.True(call.IsDone);
        // Only the last two entries matter, because the earlier ones are the creation and update
        // callbacks of the first frame.
        Assert.Equal(new[] { "parent.OnDisable", "child.OnDisable" }, t.NewEvents().TakeLast(2));
        Assert.False(child.Object.ActiveInHierarchy);
        // The child's own flag is untouched. Only its effective state follows the parent, so it
        // comes back when the parent does.
        Assert.True(child.Object.ActiveSelf);

        int after = ticks;
        parent.Object.SetActive(true);
        t.Frames(120);
        // Reactivation does not resume what was cancelled, so the tick count stays put and the
        // world holds no sequences.
        Assert.Equal(after, ticks);
        Assert.Equal(0, t.World.Sequences.Count);
    }

    [Fact]
    public void ComponentAddedWhileObjectIsInactive_IsCreatedOnActivation()
    {
        using var t = new TestWorld();
        var obj = t.World.CreateObject("a");
        obj.SetActive(false);
        var p = obj.AddComponent(new Probe());
        t.Frames(2);
        // On an inactive object even Awake is held back, however many frames pass.
        Assert.Empty(t.Events());

        obj.SetActive(true);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, t.NewEvents());
        t.World.Frame(0.02f);
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, t.NewEvents());
        Assert.True(p.IsStarted);
    }

    [Fact]
    public void ObjectUnderInactiveParent_IsCreatedWhenTheParentActivates()
    {
        using var t = new TestWorld();
        var parent = t.World.CreateObject("parent");
        parent.SetActive(false);
        var child = t.Spawn("child", parent.Transform);
        Assert.Empty(t.Events());
        Assert.False(child.Object.ActiveInHierarchy);

        // Activating the parent runs the child's creation callbacks within this call, without a
        // frame in between.
        parent.SetActive(true);
        Assert.Equal(new[] { "child.Awake", "child.OnEnable" }, t.NewEvents());
    }

    [Fact]
    public void ObjectDeactivatedInItsBuilder_IsNotCreatedUntilActivated()
    {
        using var t = new TestWorld();
        var obj = t.World.CreateObject("a", o =>
        {
            o.AddComponent(new Probe());
            // The builder runs before any creation callback, so deactivating here is early enough
            // to suppress Awake.
            o.SetActive(false);
        });
        Assert.Empty(t.Events());
        obj.SetActive(true);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, t.NewEvents());
    }

    [Fact]
    public void ComponentDisabledBeforeItsFirstFrame_StartsOnlyWhenEnabled()
    {
        using var t = new TestWorld();
        var p = t.Spawn("a");
        p.Enabled = false;
        t.Frames(3);
        // Awake and OnEnable ran at the spawn, but Start waits until the component is enabled
        // during a frame.
        Assert.False(p.IsStarted);
        Assert.Equal(0, p.Updates);

        p.Enabled = true;
        t.Frames(1);
        Assert.True(p.IsStarted);
        // Start and the first Update fall in the same frame, so one frame after enabling gives
        // exactly one update.
        Assert.Equal(1, p.Updates);
    }

    [Fact]
    public void ReparentingUnderAnInactiveObject_DisablesTheComponent()
    {
        using var t = new TestWorld();
        var hidden = t.World.CreateObject("hidden");
        hidden.SetActive(false);
        var p = t.Spawn("a");
        t.NewEvents();

        // Enabled itself is not changed here. The new inactive parent is enough to trigger
        // OnDisable at once, and moving back to the root with null reverses it.
        p.Transform.SetParent(hidden.Transform);
        Assert.Equal(new[] { "a.OnDisable" }, t.NewEvents());
        Assert.False(p.IsActiveAndEnabled);

        p.Transform.SetParent(null);
        Assert.Equal(new[] { "a.OnEnable" }, t.NewEvents());
    }

    [Fact]
    public void ApplicationPause_IsHeardByCreatedComponentsOnly_OncePerChange()
    {
        using var t = new TestWorld();
        t.Spawn("a");
        var dormant = t.World.CreateObject("dormant");
        dormant.SetActive(false);
        dormant.AddComponent(new Probe());

        t.World.SetPaused(true);
        // The repeated call changes nothing, so only one "a.Pause" is logged. The dormant probe
        // has not had its Awake and hears neither change.
        t.World.SetPaused(true);
        t.World.SetPaused(false);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Pause", "a.Resume" }, t.Events());
        Assert.False(t.World.IsPaused);
    }

    [Fact]
    public void Dispose_DisablesAndDestroysEveryObject_KeptOnesIncluded()
    {
        // No using here: the test disposes the world itself so that it can read the log
        // afterwards.
        var t = new TestWorld();
        var kept = t.Spawn("kept");
        t.World.KeepAcrossLoads(kept.Object);
        t.Spawn("plain");
        t.World.Dispose();
        var events = t.Events();
        Assert.Contains("kept.OnDestroy", events);
        Assert.Contains("plain.OnDestroy", events);
        Assert.Throws<ObjectDisposedException>(() => t.World.Frame(0.02f));
    }

    [Fact]
    public void OnlyComponentsThatOverrideAnUpdateAreVisitedPerFrame()
    {
        using var t = new TestWorld();
        t.World.CreateObject("a", o =>
        {
            o.AddComponent(new SpeedReader());
            o.AddComponent(new Probe());
        });
        t.Frames(1);
        // The object carries two components, but only the probe overrides update callbacks, so the
        // count is 1 and not 2.
        Assert.Equal(1, t.World.UpdatingComponentCount);
    }

    [Fact]
    public void AddingToADestroyedObject_Throws()
    {
        using var t = new TestWorld();
        var obj = t.World.CreateObject("a");
        t.World.Destroy(obj);
        // The object counts as destroyed only after a frame has ended, so AddComponent is tried
        // after this step.
        t.Frames(1);
        Assert.Throws<InvalidOperationException>(() => obj.AddComponent(new Probe()));
    }

    /// <summary>
    /// Yields before recording, so starting the sequence logs nothing and each later resume adds
    /// one "seq" entry.
    /// </summary>
    private static IEnumerator RecordEachFrame(Probe p)
    {
        while (true)
        {
            yield return null;
            p.Record("seq");
        }
    }

    /// <summary>
    /// Ticks after the yield, so the count equals the number of resumes and excludes the start
    /// itself.
    /// </summary>
    private static IEnumerator CountFrames(Action tick)
    {
        while (true)
        {
            yield return null;
            tick();
        }
    }

    private static IEnumerator Forever()
    {
        while (true)
        {
            yield return null;
        }
    }
}
