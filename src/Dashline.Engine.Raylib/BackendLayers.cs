using Dashline.Engine.Logging;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Raylib;

/// <summary>
/// The parts of the backend beside the 3D pass: the UI painter (drawn after the scene, before the overlay) and the
/// audio output (started with the window, updated every frame, stopped before the window closes).
/// </summary>
internal sealed class BackendLayers
{
    private readonly ILog _log;

    public BackendLayers(ILog log)
    {
        _log = log;
    }

    public void Load(World world)
    {
    }

    public void Update(World world)
    {
    }

    public void Draw(World world)
    {
    }

    public void Unload(World world)
    {
    }
}
