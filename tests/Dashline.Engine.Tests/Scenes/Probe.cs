/*
 * Turns lifecycle callbacks into text entries in the log, which the tests compare as ordered
 * lists. A callback that has a hook records its own entry before invoking it, so whatever the hook
 * triggers, such as a spawn, is logged after its cause. Update and FixedUpdate also count their
 * calls and keep the delta time they saw.
 */
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Tests.Scenes;

/// <summary>
/// A component that writes every callback it receives to its world's log as "@Name.Callback", and runs optional
/// hooks, so tests can read the exact order of the lifecycle.
/// </summary>
public class Probe : Component
{
    /// <summary>
    /// Must be given in the object initializer, because Awake can run during AddComponent, before
    /// the caller could assign it.
    /// </summary>
    public Action<Probe>? OnAwakeDo { get; init; }

    public Action<Probe>? OnStartDo { get; init; }

    public Action<Probe>? OnUpdateDo { get; set; }

    public Action<Probe>? OnFixedUpdateDo { get; set; }

    public Action<Probe>? OnLateUpdateDo { get; set; }

    public Action<Probe>? OnDestroyDo { get; set; }

    public int Updates { get; private set; }

    public int FixedUpdates { get; private set; }

    public float LastUpdateDeltaTime { get; private set; }

    public float LastFixedDeltaTime { get; private set; }

    protected internal override void Awake()
    {
        Record("Awake");
        OnAwakeDo?.Invoke(this);
    }

    protected internal override void OnEnable() => Record("OnEnable");

    protected internal override void OnDisable() => Record("OnDisable");

    protected internal override void Start()
    {
        Record("Start");
        OnStartDo?.Invoke(this);
    }

    protected internal override void Update()
    {
        // Counted before the hook runs, so a hook reading Updates sees the current call included.
        Updates++;
        LastUpdateDeltaTime = Time.DeltaTime;
        Record("Update");
        OnUpdateDo?.Invoke(this);
    }

    protected internal override void FixedUpdate()
    {
        FixedUpdates++;
        LastFixedDeltaTime = Time.DeltaTime;
        Record("FixedUpdate");
        OnFixedUpdateDo?.Invoke(this);
    }

    protected internal override void LateUpdate()
    {
        Record("LateUpdate");
        OnLateUpdateDo?.Invoke(this);
    }

    protected internal override void OnApplicationPause(bool paused) => Record(paused ? "Pause" : "Resume");

    protected internal override void OnDestroy()
    {
        Record("OnDestroy");
        OnDestroyDo?.Invoke(this);
    }

    public void Record(string what) => Log.Info("@" + Object.Name + "." + what);
}
