using Dashline.Engine.Audio;
using Dashline.Engine.Logging;
using Dashline.Engine.Raylib.Audio;
using Dashline.Engine.Raylib.UI;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Raylib;

/// <summary>
/// The parts of the backend beside the 3D pass: the UI painter (drawn after the scene, before the overlay) and the
/// sound output (opened with the window and made the world's audio output; the world's audio system updates it
/// every frame; closed before the window).
/// </summary>
internal sealed class BackendLayers
{
    private readonly ILog _log;
    private readonly GpuTextureCache _textures;
    private RaylibUiPainter? _painter;
    private RaylibAudioOutput? _audio;

    public BackendLayers(ILog log, GpuTextureCache textures)
    {
        _log = log;
        _textures = textures;
    }

    /// <summary>Raylib draw calls of the last UI pass.</summary>
    public int UiDrawCalls => _painter?.DrawCalls ?? 0;

    public void Load(World world)
    {
        _painter = new RaylibUiPainter(_log, _textures);
        _painter.Load();
        _audio = new RaylibAudioOutput(_log);
        AudioSystem.Install(world, _audio);
    }

    public void Draw(World world) => _painter?.Draw(world);

    public void Unload(World world)
    {
        _painter?.Unload();
        _painter = null;
        if (_audio is not null)
        {
            // The world may outlive the window: leave it a silent output rather than a closed one.
            AudioSystem.Of(world).SetOutput(new NullAudioOutput());
            _audio.Dispose();
            _audio = null;
        }
    }
}
