using Dashline.Engine.Logging;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Tests.Scenes;

/// <summary>A world system that records its callbacks in the same log as the probes ("sys.OnFrame", ...).</summary>
public sealed class RecordingSystem : IWorldSystem
{
    private readonly ILog _log;

    public RecordingSystem(ILog log)
    {
        _log = log;
    }

    public void OnFixedStep(float fixedDeltaTime) => _log.Info("@sys.OnFixedStep");

    public void OnFrame(float deltaTime) => _log.Info("@sys.OnFrame");

    public void OnLateFrame(float deltaTime) => _log.Info("@sys.OnLateFrame");

    public void OnSceneUnloading() => _log.Info("@sys.OnSceneUnloading");
}
