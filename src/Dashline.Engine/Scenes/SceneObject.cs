namespace Dashline.Engine.Scenes;

/// <summary>
/// A node of the scene: a name, a tag, a layer, an activation flag, a transform and a list of components.
/// Create objects through <see cref="World.CreateObject(string, Transform?)"/> or <see cref="World.Instantiate"/>.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private string _name;

    internal SceneObject(World world, string name)
    {
        World = world;
        _name = name;
        Transform = new Transform(this);
    }

    /// <summary>The world that owns this object.</summary>
    public World World { get; }

    /// <summary>The object's name; a runner's display name is its object's name.</summary>
    public string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>A free label compared as an exact string (a game marks roles with it: its own runner, a hazard...). Empty by default.</summary>
    public string Tag { get; set; } = string.Empty;

    /// <summary>The physics layer, 0 to 31; rays and masks select by it.</summary>
    public int Layer { get; set; }

    /// <summary>The object's placement.</summary>
    public Transform Transform { get; }

    /// <summary>The object's own activation flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when the object and all its parents are active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>True once the object has been destroyed (it leaves the world at the end of the frame).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the call to <see cref="World.Destroy(SceneObject)"/> until the object leaves the world.</summary>
    public bool PendingDestroy { get; internal set; }

    /// <summary>True when the object survives scene loads.</summary>
    public bool KeepAcrossLoads { get; internal set; }

    /// <summary>The components, in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The components as a list, for the engine's per-frame searches (no interface calls per element).</summary>
    internal List<Component> ComponentList => _components;

    /// <summary>True while a template copy or a new object is still being filled in; creation steps wait for it.</summary>
    internal bool UnderConstruction { get; set; }

    /// <summary>Adds a new component of type <typeparamref name="T"/>.</summary>
    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    /// <summary>
    /// Adds <paramref name="component"/>. On a live, active object its creation step and enable run at once;
    /// while the object is being built they run when the build ends.
    /// </summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        }

        component.Attach(this);
        _components.Add(component);
        World.OnComponentAdded(component);
        if (!UnderConstruction && _activeInHierarchy)
        {
            World.AwakeAndEnable(component);
        }

        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Appends every component of type <typeparamref name="T"/> on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).Object.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Appends every component of type <typeparamref name="T"/> on this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return;
        }

        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).Object.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>Activates or deactivates the object; components below it are enabled or disabled accordingly.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }

        _activeSelf = value;
        RefreshActivation();
    }

    /// <summary>True when <see cref="Tag"/> equals <paramref name="tag"/> exactly.</summary>
    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <inheritdoc />
    public override string ToString() => Name;

    internal void RefreshActivation()
    {
        bool parentActive = Transform.Parent?.Object.ActiveInHierarchy ?? true;
        bool now = _activeSelf && parentActive && !IsDestroyed;
        if (now != _activeInHierarchy)
        {
            _activeInHierarchy = now;
            if (!UnderConstruction)
            {
                for (int i = 0; i < _components.Count; i++)
                {
                    var c = _components[i];
                    if (now && !c.IsAwake)
                    {
                        World.AwakeAndEnable(c);
                    }
                    else
                    {
                        RefreshEnabledState(c);
                    }

                    if (!now)
                    {
                        // Deactivation ends the sequences of the object's components.
                        World.Sequences.StopAll(c);
                    }
                }
            }
        }

        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).Object.RefreshActivation();
        }
    }

    internal void RefreshEnabledState(Component c)
    {
        if (!c.IsAwake)
        {
            return;
        }

        bool should = c.IsActiveAndEnabled;
        if (should == c.EnabledCallbackDone)
        {
            return;
        }

        c.EnabledCallbackDone = should;
        if (should)
        {
            c.OnEnable();
            World.QueueStart(c);
        }
        else
        {
            c.OnDisable();
        }
    }

    internal void OnParentChanged() => RefreshActivation();

    internal void RemoveDestroyedComponents() => _components.RemoveAll(static c => c.IsDestroyed);

    /// <summary>Sets the activation flag without callbacks; used while an object is under construction.</summary>
    internal void SetActiveSilently(bool active) => _activeSelf = active;

    internal void InitialiseActivation()
    {
        bool parentActive = Transform.Parent?.Object.ActiveInHierarchy ?? true;
        _activeInHierarchy = _activeSelf && parentActive;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).Object.InitialiseActivation();
        }
    }
}
