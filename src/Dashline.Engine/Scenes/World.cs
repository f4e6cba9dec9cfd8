using Dashline.Engine.Collections;
using Dashline.Engine.Input;
using Dashline.Engine.Logging;
using Dashline.Engine.Net;
using Dashline.Engine.Physics;
using Dashline.Engine.Prefs;
using Dashline.Engine.Randomness;
using Dashline.Engine.Resources;
using Dashline.Engine.Sequences;
using Dashline.Engine.Storage;
using Dashline.Engine.Time;

namespace Dashline.Engine.Scenes;

/// <summary>
/// The running game: every scene object, the frame loop that calls components, the scene list and the services
/// components reach (time, randomness, preferences, log, input). Structural changes made during a frame
/// (destruction, scene loads) take effect at one point, the end of the frame.
/// Call <see cref="Frame"/> once per rendered frame; <see cref="Dispose"/> destroys everything that is left.
/// </summary>
public sealed class World : IDisposable
{
    private static readonly Dictionary<Type, CallbackMask> s_callbackCache = new();

    private readonly List<SceneObject> _objects = new(256);
    private readonly List<Component> _pendingStart = new(64);
    private readonly HashSet<Component> _pendingStartSet = new();
    private readonly List<Component> _fixedUpdaters = new(256);
    private readonly List<Component> _updaters = new(256);
    private readonly List<Component> _lateUpdaters = new(64);
    private readonly List<SceneObject> _destroyQueue = new(32);
    private readonly List<Component> _componentDestroyQueue = new(8);
    private readonly List<Transform> _interpolated = new(64);
    private readonly List<IWorldSystem> _systems = new();
    private readonly List<SceneObject> _constructionBatch = new(64);
    private int _constructionDepth;
    private int _pendingSceneLoad = -1;
    private bool _structureDirty;
    private bool _disposed;

    /// <summary>Creates a world with the given services; anything not given gets a harmless default.</summary>
    public World(GameTime? time = null, GameRandom? random = null, IPreferenceStore? prefs = null, ILog? log = null, InputState? input = null)
    {
        Time = time ?? new GameTime();
        Random = random ?? new GameRandom(0);
        Prefs = prefs ?? new MemoryPreferenceStore();
        Log = log ?? NullLog.Instance;
        Input = input ?? new InputState();
        Sequences = new SequenceRunner(Time);
        Physics = AddSystem(new PhysicsWorld(this));
    }

    /// <summary>The clocks.</summary>
    public GameTime Time { get; }

    /// <summary>The run's random source.</summary>
    public GameRandom Random { get; }

    /// <summary>The preference store.</summary>
    public IPreferenceStore Prefs { get; }

    /// <summary>The development log.</summary>
    public ILog Log { get; }

    /// <summary>
    /// The persistent data folder (saves, downloaded pictures), set by the host before the first scene loads;
    /// null in a world made without one (tests), where nothing may be saved.
    /// </summary>
    public DataStore? Data { get; set; }

    /// <summary>The shipped assets, set by the host before the first scene loads; null in a world made without them.</summary>
    public ResourceStore? Resources { get; set; }

    /// <summary>
    /// Whether the device reaches a network (offline panels, online-only buttons). A world made without one counts as
    /// online, so tests never depend on the machine's network; the game sets the machine's own or a forced one before
    /// the first scene loads. A service that holds resources is disposed with the world.
    /// </summary>
    public INetworkReachability Network { get; set; } = new ForcedNetworkReachability(true);

    /// <summary>This frame's input, filled by the backend (or a test) before <see cref="Frame"/>.</summary>
    public InputState Input { get; }

    /// <summary>The timed sequences and delayed calls.</summary>
    public SequenceRunner Sequences { get; }

    /// <summary>Colliders, rigid bodies, trigger contacts and ray queries.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>The scenes that <see cref="LoadScene(int)"/> can load.</summary>
    public SceneList Scenes { get; } = new();

    /// <summary>Build index of the active scene, or -1 before the first load.</summary>
    public int ActiveSceneIndex { get; private set; } = -1;

    /// <summary>Name of the active scene, or an empty string before the first load.</summary>
    public string ActiveSceneName { get; private set; } = string.Empty;

    /// <summary>Raised at the end of the frame that loaded a scene, after its objects were created.</summary>
    public event Action<World>? SceneLoaded;

    /// <summary>
    /// True when no frame of this world is ever drawn (the host sets it for the headless backend): work done only for
    /// the picture may be skipped, as animators that cull do with their bones. False by default.
    /// </summary>
    public bool Headless { get; set; }

    /// <summary>True once something asked the program to end (the host stops after this frame).</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the program after the current frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>True when the application is paused.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Every object in the world, in creation order (destroyed ones leave at the end of the frame).</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>Objects whose transforms interpolate between physics steps when drawn.</summary>
    internal List<Transform> InterpolatedTransforms => _interpolated;

    /// <summary>Components with a frame update, for diagnostics and benchmarks.</summary>
    public int UpdatingComponentCount => _updaters.Count;

    /// <summary>Adds an engine system; systems run in the order added.</summary>
    public T AddSystem<T>(T system)
        where T : IWorldSystem
    {
        _systems.Add(system);
        return system;
    }

    /// <summary>The first system of type <typeparamref name="T"/>, or null.</summary>
    public T? GetSystem<T>()
        where T : class
    {
        foreach (var s in _systems)
        {
            if (s is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>
    /// Creates an empty, active object under <paramref name="parent"/> (null: the scene root). Components added
    /// to it start their lifecycle at once, unless it is made inside a template build or a scene build.
    /// </summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = NewObject(name, parent);
        return obj;
    }

    /// <summary>
    /// Creates an object, lets <paramref name="build"/> fill it in, then runs the creation steps of everything built
    /// (in creation order) before returning it.
    /// </summary>
    public SceneObject CreateObject(string name, Action<SceneObject> build, Transform? parent = null)
    {
        BeginConstruction();
        SceneObject obj;
        try
        {
            obj = NewObject(name, parent);
            build(obj);
        }
        finally
        {
            EndConstruction();
        }

        return obj;
    }

    /// <summary>
    /// Makes a copy of <paramref name="template"/> under <paramref name="parent"/> (null: the scene root). The copy's
    /// creation steps have run when it is returned, also when it is made inside another component's creation step.
    /// Only inside a scene build or another template's build do they wait, with the rest of that batch, until the
    /// build ends (so the builder can still set fields that the creation steps read).
    /// </summary>
    public SceneObject Instantiate(Template template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        BeginConstruction();
        SceneObject obj;
        try
        {
            obj = NewObject(template.Name, parent);
            obj.Tag = template.Tag;
            obj.Layer = template.Layer;
            template.Build(obj);
        }
        finally
        {
            EndConstruction();
        }

        return obj;
    }

    /// <summary>Destroys <paramref name="obj"/> and its children at the end of the frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.PendingDestroy)
        {
            return;
        }

        obj.PendingDestroy = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>Destroys one component at the end of the frame.</summary>
    public void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed)
        {
            return;
        }

        _componentDestroyQueue.Add(component);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        if (obj.Transform.Parent is not null)
        {
            obj.Transform.SetParent(null);
        }

        obj.KeepAcrossLoads = true;
    }

    /// <summary>Asks for the scene at <paramref name="buildIndex"/>; the load happens at the end of the frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= Scenes.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene at build index {buildIndex} (the list holds {Scenes.Count}).");
        }

        _pendingSceneLoad = buildIndex;
    }

    /// <summary>Asks for the scene named <paramref name="name"/>; the load happens at the end of the frame.</summary>
    public void LoadScene(string name)
    {
        int index = Scenes.IndexOf(name);
        if (index < 0)
        {
            throw new ArgumentException($"No scene named '{name}'.", nameof(name));
        }

        LoadScene(index);
    }

    /// <summary>Loads a scene at once, outside a frame (used at start-up and by tests).</summary>
    public void LoadSceneNow(int buildIndex)
    {
        LoadScene(buildIndex);
        ApplySceneLoad();
    }

    /// <summary>The first live component of type <typeparamref name="T"/> in the world, in creation order.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy))
            {
                continue;
            }

            var c = o.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Appends every live component of type <typeparamref name="T"/>, in object creation order.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy))
            {
                continue;
            }

            o.GetComponents(results);
        }
    }

    /// <summary>Every live component of type <typeparamref name="T"/>, as a new list.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list;
    }

    /// <summary>The first live object named exactly <paramref name="name"/>, or null.</summary>
    public SceneObject? FindObject(string name)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            if (!_objects[i].IsDestroyed && _objects[i].Name == name)
            {
                return _objects[i];
            }
        }

        return null;
    }

    /// <summary>Pauses or resumes the application; components hear of it through OnApplicationPause.</summary>
    public void SetPaused(bool paused)
    {
        if (paused == IsPaused)
        {
            return;
        }

        IsPaused = paused;
        for (int i = 0; i < _objects.Count; i++)
        {
            var comps = _objects[i].Components;
            for (int j = 0; j < comps.Count; j++)
            {
                if (comps[j].IsAwake && !comps[j].IsDestroyed)
                {
                    comps[j].OnApplicationPause(paused);
                }
            }
        }
    }

    /// <summary>
    /// Runs one frame of <paramref name="realDeltaSeconds"/> real seconds: start steps, the frame-begin systems
    /// (<see cref="IFrameBeginSystem"/>), the physics steps owed, frame updates, timed sequences, late updates,
    /// then the end-of-frame changes.
    /// </summary>
    public void Frame(float realDeltaSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        int steps = Time.BeginFrame(realDeltaSeconds);
        RunPendingStarts();
        for (int i = 0; i < _systems.Count; i++)
        {
            if (_systems[i] is IFrameBeginSystem early)
            {
                early.OnFrameBegin(Time.FrameDeltaTime);
            }
        }

        for (int s = 0; s < steps; s++)
        {
            FixedStep();
        }

        RunPendingStarts();
        float dt = Time.FrameDeltaTime;
        for (int i = 0; i < _updaters.Count; i++)
        {
            var c = _updaters[i];
            if (c.IsActiveAndEnabled)
            {
                c.Update();
            }
        }

        Sequences.Tick();
        for (int i = 0; i < _systems.Count; i++)
        {
            _systems[i].OnFrame(dt);
        }

        for (int i = 0; i < _lateUpdaters.Count; i++)
        {
            var c = _lateUpdaters[i];
            if (c.IsActiveAndEnabled)
            {
                c.LateUpdate();
            }
        }

        for (int i = 0; i < _systems.Count; i++)
        {
            _systems[i].OnLateFrame(dt);
        }

        EndOfFrame();
    }

    /// <summary>Destroys every object, kept ones included, calling their disable and destroy steps.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        for (int i = 0; i < _objects.Count; i++)
        {
            if (_objects[i].Transform.Parent is null)
            {
                Destroy(_objects[i]);
            }
        }

        ApplyDestroys();
        (Network as IDisposable)?.Dispose();
        _disposed = true;
    }

    private void FixedStep()
    {
        for (int i = 0; i < _interpolated.Count; i++)
        {
            _interpolated[i].SnapshotForInterpolation();
        }

        Time.BeginFixedStep();
        try
        {
            for (int i = 0; i < _fixedUpdaters.Count; i++)
            {
                var c = _fixedUpdaters[i];
                if (c.IsActiveAndEnabled)
                {
                    c.FixedUpdate();
                }
            }

            for (int i = 0; i < _systems.Count; i++)
            {
                _systems[i].OnFixedStep(Time.FixedDeltaTime);
            }
        }
        finally
        {
            Time.EndFixedStep();
        }
    }

    private void RunPendingStarts()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }

        // Starts may create objects whose starts are queued behind them; those run in the same pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            _pendingStartSet.Remove(c);
            if (c.IsStarted || c.IsDestroyed || !c.IsActiveAndEnabled)
            {
                continue;
            }

            c.IsStarted = true;
            var mask = GetMask(c.GetType());
            if ((mask & CallbackMask.Update) != 0)
            {
                _updaters.Add(c);
            }

            if ((mask & CallbackMask.FixedUpdate) != 0)
            {
                _fixedUpdaters.Add(c);
            }

            if ((mask & CallbackMask.LateUpdate) != 0)
            {
                _lateUpdaters.Add(c);
            }

            c.Start();
        }

        _pendingStart.Clear();
    }

    private void EndOfFrame()
    {
        ApplyDestroys();
        if (_pendingSceneLoad >= 0)
        {
            ApplySceneLoad();
        }
    }

    private void ApplySceneLoad()
    {
        int index = _pendingSceneLoad;
        _pendingSceneLoad = -1;
        if (index < 0)
        {
            return;
        }

        for (int i = 0; i < _systems.Count; i++)
        {
            _systems[i].OnSceneUnloading();
        }

        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.Transform.Parent is null && !o.KeepAcrossLoads)
            {
                Destroy(o);
            }
        }

        ApplyDestroys();

        // After the old scene is gone, so what its disable and destroy steps wrote is saved too.
        Prefs.Flush();
        var entry = Scenes.Entries[index];
        ActiveSceneIndex = index;
        ActiveSceneName = entry.Name;
        Log.Info($"Scene '{entry.Name}' (#{index}) loading.");
        BeginConstruction();
        try
        {
            entry.Build(this);
        }
        finally
        {
            EndConstruction();
        }

        SceneLoaded?.Invoke(this);
        for (int i = 0; i < _systems.Count; i++)
        {
            _systems[i].OnSceneLoaded();
        }
    }

    private void ApplyDestroys()
    {
        // Destroy steps may destroy more objects; loop until the queues are empty.
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            if (_componentDestroyQueue.Count > 0)
            {
                var comps = _componentDestroyQueue.ToArray();
                _componentDestroyQueue.Clear();
                foreach (var c in comps)
                {
                    DestroyComponent(c);
                    c.Object.RemoveDestroyedComponents();
                }
            }

            if (_destroyQueue.Count > 0)
            {
                var objs = _destroyQueue.ToArray();
                _destroyQueue.Clear();
                foreach (var o in objs)
                {
                    DestroyTree(o);
                    o.Transform.SetParentDetached();
                }
            }

            _structureDirty = true;
        }

        if (_structureDirty)
        {
            _structureDirty = false;
            _objects.RemoveAll(static o => o.IsDestroyed);
            _updaters.RemoveAll(static c => c.IsDestroyed);
            _fixedUpdaters.RemoveAll(static c => c.IsDestroyed);
            _lateUpdaters.RemoveAll(static c => c.IsDestroyed);
            _interpolated.RemoveAll(static t => t.Object.IsDestroyed);
        }
    }

    private void DestroyTree(SceneObject o)
    {
        if (o.IsDestroyed)
        {
            return;
        }

        // The whole tree is disabled first, then destroyed, both parent first: every destroy step runs on a tree
        // that has stopped (no component of it still enabled) yet is still whole (children not yet gone).
        DisableTree(o);
        DestroyTreeComponents(o);
    }

    private void DisableTree(SceneObject o)
    {
        if (o.IsDestroyed)
        {
            return;
        }

        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            Sequences.StopAll(c);
            if (c.EnabledCallbackDone)
            {
                c.EnabledCallbackDone = false;
                c.OnDisable();
            }
        }

        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            DisableTree(o.Transform.GetChild(i).Object);
        }
    }

    private void DestroyTreeComponents(SceneObject o)
    {
        if (o.IsDestroyed)
        {
            return;
        }

        o.IsDestroyed = true;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            DestroyComponent(comps[i]);
        }

        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            DestroyTreeComponents(o.Transform.GetChild(i).Object);
        }
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        Sequences.StopAll(c);
        if (c.EnabledCallbackDone)
        {
            c.EnabledCallbackDone = false;
            c.OnDisable();
        }

        c.IsDestroyed = true;
        if (c.IsAwake)
        {
            c.OnDestroy();
        }
    }

    private SceneObject NewObject(string name, Transform? parent)
    {
        var obj = new SceneObject(this, name);
        if (_constructionDepth > 0)
        {
            obj.UnderConstruction = true;
            _constructionBatch.Add(obj);
        }

        _objects.Add(obj);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, false);
        }
        else
        {
            obj.RefreshActivation();
        }

        return obj;
    }

    private void BeginConstruction() => _constructionDepth++;

    private void EndConstruction()
    {
        if (--_constructionDepth > 0)
        {
            return;
        }

        var batch = _constructionBatch.ToArray();
        _constructionBatch.Clear();
        foreach (var o in batch)
        {
            o.UnderConstruction = false;
        }

        foreach (var o in batch)
        {
            if (!o.ActiveInHierarchy || o.IsDestroyed)
            {
                continue;
            }

            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                AwakeAndEnable(comps[i]);
            }
        }
    }

    internal void OnComponentAdded(Component c)
    {
    }

    internal void AwakeAndEnable(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (!c.IsAwake)
        {
            c.IsAwake = true;
            c.Awake();
        }

        c.Object.RefreshEnabledState(c);
    }

    internal void QueueStart(Component c)
    {
        if (!c.IsStarted && _pendingStartSet.Add(c))
        {
            _pendingStart.Add(c);
        }
    }

    internal void RegisterInterpolated(Transform t)
    {
        if (_interpolated.AddOnce(t))
        {
            t.SnapshotForInterpolation();
        }
    }

    private static CallbackMask GetMask(Type type)
    {
        lock (s_callbackCache)
        {
            if (s_callbackCache.TryGetValue(type, out var m))
            {
                return m;
            }

            m = CallbackMask.None;
            if (Overrides(type, nameof(Component.Update)))
            {
                m |= CallbackMask.Update;
            }

            if (Overrides(type, nameof(Component.FixedUpdate)))
            {
                m |= CallbackMask.FixedUpdate;
            }

            if (Overrides(type, nameof(Component.LateUpdate)))
            {
                m |= CallbackMask.LateUpdate;
            }

            s_callbackCache[type] = m;
            return m;
        }
    }

    private static bool Overrides(Type type, string method)
    {
        var mi = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        return mi is not null && mi.DeclaringType != typeof(Component);
    }

    [Flags]
    private enum CallbackMask
    {
        None = 0,
        Update = 1,
        FixedUpdate = 2,
        LateUpdate = 4,
    }
}
