using Dashline.Engine.Audio;
using Dashline.Engine.Logging;
using Dashline.Engine.Raylib.Audio;
using Dashline.Engine.Raylib.UI;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Raylib;

/// <summary>
/// The parts of the backend beside the 3D pass: the UI painter (drawn after the scene, before the overlay) and the
/// audio output (started with the window, updated every frame, stopped before the window closes).
/// </summary>
internal sealed class BackendLayers
{
    private readonly ILog _log;
    private RaylibUiPainter? _painter;
    private RaylibAudioOutput? _audio;

    public BackendLayers(ILog log)
    {
        _log = log;
    }

    /// <summary>Raylib draw calls of the UI in the last frame.</summary>
    public int UiDrawCalls => _painter?.DrawCalls ?? 0;

    public void Load(World world)
    {
        _painter = new RaylibUiPainter(_log);
        _painter.Load();
        _audio = new RaylibAudioOutput(_log);
        AudioSystem.Install(world, _audio);
    }

    public void Update(World world)
    {
        // The audio system feeds the output after the late updates of each frame; nothing to do before the frame.
    }

    public void Draw(World world) => _painter?.Draw(world);

    public void Unload(World world)
    {
        _painter?.Unload();
        _painter = null;
        if (_audio is not null)
        {
            AudioSystem.Of(world).SetOutput(new NullAudioOutput());
            _audio.Dispose();
            _audio = null;
        }
    }
}
