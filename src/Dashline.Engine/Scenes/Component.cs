using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Dashline.Engine.Logging;
using Dashline.Engine.Physics;
using Dashline.Engine.Prefs;
using Dashline.Engine.Randomness;
using Dashline.Engine.Sequences;
using Dashline.Engine.Time;

namespace Dashline.Engine.Scenes;

/// <summary>
/// A behaviour attached to a scene object. The world calls a component at these moments, in this order:
/// <list type="number">
/// <item><see cref="Awake"/> (creation) once, when the object is created, after a template copy has been filled in
/// and before the creator gets it back; on a live object at once from <see cref="SceneObject.AddComponent{T}()"/>.</item>
/// <item><see cref="OnEnable"/> right after <see cref="Awake"/> when the component is enabled and its object active
/// in the hierarchy, and again each time it becomes so.</item>
/// <item><see cref="Start"/> once, before the component's first physics step or frame update, at the next start
/// point of the frame (start of the frame, and again before the frame updates).</item>
/// <item><see cref="FixedUpdate"/> every physics step (0.02 s of game time), then the physics world steps and
/// reports trigger contacts through <see cref="OnTriggerEnter"/>.</item>
/// <item><see cref="Update"/> every frame; then timed sequences and delayed calls resume; then
/// <see cref="LateUpdate"/>.</item>
/// <item><see cref="OnDisable"/> when the component is disabled or its object deactivated or destroyed.</item>
/// <item><see cref="OnDestroy"/> at the end of the frame in which the object (or the component) was destroyed.
/// A destroyed object and its children are first all disabled, then all destroyed, parents before children.</item>
/// </list>
/// Objects made by a scene build (or inside a template build) are created as one batch when the build ends, so a
/// creation step can find any object of the scene; a template copied anywhere else has run its creation steps when
/// <see cref="World.Instantiate"/> returns.
/// <see cref="OnApplicationPause"/> is called when the application is paused or resumed.
/// A disabled component gets no updates, but its timed sequences go on; deactivating or destroying its object
/// ends them. Callbacks a component does not override cost nothing: the world only lists overridden ones.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject? _object;

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject Object => _object ?? NotAttached();

    /// <summary>The transform of <see cref="Object"/>.</summary>
    public Transform Transform => Object.Transform;

    /// <summary>The world the component lives in.</summary>
    public World World => Object.World;

    /// <summary>The world's clocks.</summary>
    public GameTime Time => Object.World.Time;

    /// <summary>The run's random source.</summary>
    public GameRandom Random => Object.World.Random;

    /// <summary>The preference store.</summary>
    public IPreferenceStore Prefs => Object.World.Prefs;

    /// <summary>The development log.</summary>
    public ILog Log => Object.World.Log;

    /// <summary>The scene object's name.</summary>
    public string Name => Object.Name;

    /// <summary>The scene object's tag.</summary>
    public string Tag => Object.Tag;

    /// <summary>True once the component or its object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True when <see cref="Start"/> has run.</summary>
    public bool IsStarted { get; internal set; }

    internal bool IsAwake { get; set; }

    internal bool EnabledCallbackDone { get; set; }

    /// <summary>Whether the component wants updates. Changing it calls <see cref="OnEnable"/> or <see cref="OnDisable"/>.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            _object?.RefreshEnabledState(this);
        }
    }

    /// <summary>True when the component is enabled, its object active in the hierarchy and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && _object is not null && _object.ActiveInHierarchy && !IsDestroyed;

    internal void Attach(SceneObject owner) => _object = owner;

    /// <summary>Creation: the component's first callback.</summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>The component became enabled and active.</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>The component became disabled or inactive, or is being destroyed.</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>The start step, once, before the first update.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>The frame update.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>The frame update after timed sequences have resumed (cameras follow here).</summary>
    protected internal virtual void LateUpdate()
    {
    }

    /// <summary>The physics-step update.</summary>
    protected internal virtual void FixedUpdate()
    {
    }

    /// <summary>The application was paused (true) or resumed (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>The component is being removed for good.</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>A trigger volume of this object began touching <paramref name="other"/>; once per contact.</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>
    /// Runs <paramref name="routine"/> as a timed sequence owned by this component; its first step runs at once.
    /// On an inactive or destroyed object nothing runs: the sequence comes back already cancelled and the log says so.
    /// A routine that throws is ended and the exception goes on to the caller of the step.
    /// </summary>
    public Sequence StartSequence(IEnumerator routine) => World.Sequences.Start(this, routine);

    /// <summary>Cancels one sequence of this component; a finished or foreign sequence is ignored.</summary>
    public void StopSequence(Sequence? sequence)
    {
        if (sequence is not null && sequence.Owner == this)
        {
            World.Sequences.Stop(sequence);
        }
    }

    /// <summary>Cancels every sequence and delayed call of this component.</summary>
    public void StopAllSequences() => World.Sequences.StopAll(this);

    /// <summary>
    /// Calls <paramref name="action"/> once, on the first frame at or after <paramref name="delay"/> seconds of game
    /// time (a delay of 0 calls it in this frame's sequence pass, or the next frame's when made after it).
    /// Like <see cref="StartSequence"/>, nothing is scheduled on an inactive object.
    /// </summary>
    public Sequence Invoke(Action action, float delay) => World.Sequences.Invoke(this, action, delay, -1f);

    /// <summary>
    /// Calls <paramref name="action"/> after <paramref name="delay"/> seconds of game time, then every
    /// <paramref name="period"/> seconds. The calls keep their phase (delay + k × period): a long frame that passes
    /// several of them makes each call, in order, in that frame.
    /// </summary>
    public Sequence InvokeRepeating(Action action, float delay, float period)
    {
        if (period <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(period), "A repeating call needs a period above 0.");
        }

        return World.Sequences.Invoke(this, action, delay, period);
    }

    /// <summary>Looks up a component of type <typeparamref name="T"/> on the same object.</summary>
    public T? GetComponent<T>()
        where T : class => Object.GetComponent<T>();

    /// <summary>Looks up a component of type <typeparamref name="T"/> on the object or its children.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => Object.GetComponentInChildren<T>(includeInactive);

    /// <summary>Destroys this component at the end of the frame.</summary>
    public void DestroySelf() => World.Destroy(this);

    // Kept out of the getter so that it stays small enough to inline.
    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static SceneObject NotAttached() => throw new InvalidOperationException("The component is not attached to a scene object.");
}
