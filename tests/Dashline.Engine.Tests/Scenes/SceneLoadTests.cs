/*
 * Covers replacing one scene with another: when the old objects go, what survives, who is notified
 * and which requests are refused. WithScenes registers two small scenes, and the tests switch
 * between them either at once with LoadSceneNow or with LoadScene, which takes effect when the
 * running frame ends. Probes supply the log entries and hooks that show on which side of the
 * switch something happened.
 */
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Tests.Scenes;

public class SceneLoadTests
{
    /// <summary>
    /// Registration order sets the index: "menu" is 0 and "lvl01" is 1. No scene is loaded yet, so
    /// each test decides how the first one starts.
    /// </summary>
    private static TestWorld WithScenes()
    {
        var t = new TestWorld();
        t.World.Scenes.Add("menu", w =>
        {
            w.CreateObject("menuPanel", o => o.AddComponent(new Probe()));
            w.CreateObject("menuButton", o => o.AddComponent(new Probe()));
        });
        t.World.Scenes.Add("lvl01", w => w.CreateObject("track", o => o.AddComponent(new Probe())));
        return t;
    }

    [Fact]
    public void LoadScene_DuringAFrame_ReplacesTheObjectsAtTheEndOfThatFrame()
    {
        using var t = WithScenes();
        t.World.LoadSceneNow(0);
        Assert.Equal("menu", t.World.ActiveSceneName);
        Assert.Equal(0, t.World.ActiveSceneIndex);
        var panel = t.World.FindObject("menuPanel")!.GetComponent<Probe>()!;
        t.Frames(1);
        t.NewEvents();

        bool sawOldSceneInLateUpdate = false;
        panel.OnUpdateDo = self =>
        {
            self.OnUpdateDo = null;
            t.World.LoadScene(1);
            // The request alone changes nothing. The active scene stays "menu" until the frame is
            // over.
            Assert.Equal("menu", t.World.ActiveSceneName);
        };
        // Runs later in the same frame as the request, so finding no "track" shows that the new
        // scene has not been built yet.
        panel.OnLateUpdateDo = self => sawOldSceneInLateUpdate = t.World.FindObject("track") is null;
        t.World.Frame(0.02f);

        Assert.True(sawOldSceneInLateUpdate);
        Assert.Equal("lvl01", t.World.ActiveSceneName);
        Assert.Equal(1, t.World.ActiveSceneIndex);
        Assert.Null(t.World.FindObject("menuPanel"));
        Assert.Null(t.World.FindObject("menuButton"));
        Assert.NotNull(t.World.FindObject("track"));
        Assert.Single(t.World.Objects);
        var events = t.NewEvents();
        // The old scene is torn down completely before the new one is created, so its last
        // OnDestroy precedes the first Awake.
        Assert.True(events.IndexOf("menuButton.OnDestroy") < events.IndexOf("track.Awake"));

        // "track" was created at the end of the previous frame, so its Start falls in this one.
        t.World.Frame(0.02f);
        Assert.Contains("track.Start", t.NewEvents());
    }

    [Fact]
    public void LoadScene_KeepsObjectsKeptAcrossLoads_WithTheirChildren()
    {
        using var t = WithScenes();
        t.World.LoadSceneNow(0);
        var services = t.Spawn("services");
        var child = t.Spawn("servicesChild", services.Transform);
        // Only the parent is marked, and its child survives along with it.
        t.World.KeepAcrossLoads(services.Object);
        t.Frames(1);

        t.World.LoadScene("lvl01");
        t.Frames(1);
        t.World.LoadScene(0);
        t.Frames(1);

        Assert.False(services.Object.IsDestroyed);
        Assert.False(child.Object.IsDestroyed);
        Assert.Same(services.Object, t.World.FindObject("services"));
        Assert.Null(t.World.FindObject("track"));
        Assert.DoesNotContain("services.OnDestroy", t.Events());
        // Two loads passed, but a kept object is not started again.
        Assert.Equal(1, t.Events().Count(e => e == "services.Start"));
    }

    [Fact]
    public void KeepAcrossLoads_OnAChild_MovesItToTheRoot()
    {
        using var t = WithScenes();
        t.World.LoadSceneNow(0);
        var panel = t.World.FindObject("menuPanel")!;
        var kept = t.World.CreateObject("kept", panel.Transform);
        // Left under the panel, the object would go down with the menu scene, since destruction
        // takes whole trees. Marking it therefore detaches it first.
        t.World.KeepAcrossLoads(kept);
        Assert.Null(kept.Transform.Parent);
        Assert.True(kept.KeepAcrossLoads);
        t.World.LoadSceneNow(1);
        Assert.False(kept.IsDestroyed);
    }

    [Fact]
    public void LoadScene_FlushesThePreferences_AfterTheOldSceneWroteItsLast()
    {
        using var t = WithScenes();
        t.World.LoadSceneNow(0);
        int flushesBefore = t.Prefs.FlushCount;
        // The -1 cannot equal a real flush count, so the first assertion below fails if the hook
        // never runs.
        int flushesAtDestroy = -1;
        t.World.FindObject("menuPanel")!.GetComponent<Probe>()!.OnDestroyDo = self =>
        {
            self.Prefs.SetInt("coins", 12);
            flushesAtDestroy = t.Prefs.FlushCount;
        };

        t.World.LoadScene(1);
        t.Frames(1);

        // During OnDestroy the count has not moved yet. The single flush follows, so the coins
        // written there are part of it.
        Assert.Equal(flushesBefore, flushesAtDestroy);
        Assert.Equal(flushesBefore + 1, t.Prefs.FlushCount);
    }

    [Fact]
    public void LoadScene_TellsSystemsAndListeners()
    {
        using var t = WithScenes();
        t.World.AddSystem(new RecordingSystem(t.Log));
        var loaded = new List<string>();
        t.World.SceneLoaded += w => loaded.Add(w.ActiveSceneName);
        t.World.LoadSceneNow(0);
        t.World.LoadScene(1);
        t.Frames(1);
        Assert.Equal(new[] { "menu", "lvl01" }, loaded);
        // Both loads announce an unloading, including the first one, when no scene was active
        // before.
        Assert.Equal(2, t.Events().Count(e => e == "sys.OnSceneUnloading"));
    }

    [Fact]
    public void SceneObjects_AreCreatedAsOneBatch_SoACreationStepSeesObjectsBuiltAfterIt()
    {
        using var t = new TestWorld();
        SpeedReader? seen = null;
        t.World.Scenes.Add("lvl", w =>
        {
            // The manager is built before the player, yet its Awake finds the player's component,
            // because creation callbacks wait until the whole scene is built.
            w.CreateObject("manager", o => o.AddComponent(new Probe { OnAwakeDo = p => seen = p.World.FindObjectOfType<SpeedReader>() }));
            w.CreateObject("player", o => o.AddComponent(new SpeedReader()));
        });
        t.World.LoadSceneNow(0);
        Assert.NotNull(seen);
    }

    [Fact]
    public void UnknownScenes_AreRefusedAtOnce()
    {
        using var t = WithScenes();
        // With two scenes the valid indexes are 0 and 1, so 2 is the first one past the end. The
        // call itself throws, without waiting for a frame.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.World.LoadScene(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.World.LoadScene(-1));
        var e = Assert.Throws<ArgumentException>(() => t.World.LoadScene("lvl99"));
        Assert.Contains("lvl99", e.Message);
        Assert.Throws<ArgumentException>(() => t.World.Scenes.Add("menu", _ => { }));
        Assert.Equal(1, t.World.Scenes.IndexOf("lvl01"));
        // Names are case-sensitive, and an unknown one gives -1 here, whereas LoadScene throws.
        Assert.Equal(-1, t.World.Scenes.IndexOf("LVL01"));
        // The refused requests left no trace: the world still reports the state it has before any
        // scene is loaded.
        Assert.Equal(string.Empty, t.World.ActiveSceneName);
        Assert.Equal(-1, t.World.ActiveSceneIndex);
    }
}
