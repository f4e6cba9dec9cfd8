using Dashline.Engine.Scenes;

/// <summary>
/// The offline check: every frame it shows <see cref="gobject"/> (the offline panel) exactly while the device has no
/// network, and when that happens in a race level (a scene whose name begins with "lvl") it takes the player back to
/// the menu. Its object survives scene loads from its start on.
/// </summary>
public sealed class CheckInternetConnection : Component
{
    /// <summary>The offline panel.</summary>
    public SceneObject? gobject;

    private int _leftScene = -1;

    /// <summary>True while the device counts as offline (as of the last frame).</summary>
    public bool Offline { get; private set; }

    /// <inheritdoc />
    protected override void Start() => World.KeepAcrossLoads(Object);

    /// <inheritdoc />
    protected override void Update()
    {
        Offline = !World.Network.IsReachable;
        bool inRace = GameScenes.IsRace(World.ActiveSceneName);
        if (Offline && inRace && _leftScene != World.ActiveSceneIndex)
        {
            // Asked once per level: the load happens at the end of this frame.
            _leftScene = World.ActiveSceneIndex;
            Log.Info($"No network in '{World.ActiveSceneName}': back to the menu.");
            World.LoadScene(GameScenes.MenuIndex);
        }
        else if (!inRace)
        {
            _leftScene = -1;
        }

        if (gobject is not null && gobject.ActiveSelf != Offline)
        {
            gobject.SetActive(Offline);
        }
    }
}
