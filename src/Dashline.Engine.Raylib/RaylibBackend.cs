using System.Diagnostics;
using System.Numerics;
using Dashline.Engine.Hosting;
using Dashline.Engine.Input;
using Dashline.Engine.Prefs;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Dashline.Engine.Raylib;

/// <summary>
/// The desktop backend: a resizable window titled with the game's name (1280×720 unless the player resized it last time),
/// keyboard, mouse and the first gamepad into <see cref="World.Input"/>, the 3D pass, the UI, the F3 diagnostics overlay and sound.
/// F11 toggles fullscreen; window size and fullscreen are remembered in the preference store ("window.width",
/// "window.height", "window.fullscreen"), as are "window.vsync" (1 = on, the default), "window.fpsCap"
/// (0 = the display's refresh rate) and "window.msaa" (1 = 4× multisample anti-aliasing, the default; 0 = off, about
/// 3 ms a frame cheaper on software GL). A remembered size is kept within the screen and the window's minimum of
/// 480×270 (<see cref="WindowSize"/>) both when it is stored and when the window opens with it. The window button and
/// Alt+F4 close; Esc is only reported to the game. raylib's own log lines go to the development log
/// (<see cref="RaylibTraceLog"/>), never to stdout. Check <see cref="DisplayProbe.Check"/> before creating one:
/// without a display raylib kills the process.
/// </summary>
public sealed unsafe class RaylibBackend : IPlatformBackend
{
    /// <summary>Preference key of the windowed width.</summary>
    public const string WidthKey = "window.width";

    /// <summary>Preference key of the windowed height.</summary>
    public const string HeightKey = "window.height";

    /// <summary>Preference key of fullscreen (1) or windowed (0).</summary>
    public const string FullscreenKey = DisplaySettings.FullscreenKey;

    /// <summary>Preference key of vertical sync (1 on, 0 off).</summary>
    public const string VsyncKey = DisplaySettings.VsyncKey;

    /// <summary>Preference key of multisample anti-aliasing (1 on, the default; 0 off). Read when the window opens.</summary>
    public const string MsaaKey = "window.msaa";

    /// <summary>Preference key of the frame-rate cap (0: the display's refresh rate).</summary>
    public const string FpsCapKey = DisplaySettings.FpsCapKey;

    /// <summary>The default window size.</summary>
    public const int DefaultWidth = 1280;

    /// <summary>The default window size.</summary>
    public const int DefaultHeight = 720;

    private readonly HostOptions _options;
    private readonly string _title;
    private readonly Stopwatch _clock = new();
    private readonly DiagnosticsOverlay _overlay = new();
    private (KeyboardKey Primary, KeyboardKey Alternative)[] _keys = Array.Empty<(KeyboardKey, KeyboardKey)>();
    private Raylib_cs.GamepadButton[] _buttons = Array.Empty<Raylib_cs.GamepadButton>();
    private World? _world;
    private RenderRegistry? _registry;
    private SceneRenderer? _renderer;
    private BackendLayers? _layers;
    private double _lastFrameStart;
    private double _fpsWindowStart;
    private int _fpsFrames;
    private bool _windowOpen;
    private bool _closeRequested;
    private bool _screenshotTaken;
    private DisplaySettings? _display;
    private int _displayVersion;
    private bool _vsyncOn;

    /// <summary>
    /// Creates the backend for a window titled <paramref name="title"/> (the game's name, which also starts the
    /// messages it prints); the window opens in <see cref="Initialize"/>.
    /// </summary>
    public RaylibBackend(HostOptions options, string title)
    {
        _options = options ?? throw new ArgumentNullException(nameof(options));
        ArgumentException.ThrowIfNullOrEmpty(title);
        _title = title;
    }

    /// <inheritdoc />
    public string Name => "raylib";

    /// <inheritdoc />
    public bool IsHeadless => false;

    /// <inheritdoc />
    public bool CloseRequested => _closeRequested;

    /// <summary>True once the screenshot asked for with --screenshot has been written.</summary>
    public bool ScreenshotSaved { get; private set; }

    /// <summary>Figures of the last frame (also shown by F3).</summary>
    public RenderStats Stats => _registry?.Stats ?? new RenderStats();

    /// <summary>True while the diagnostics overlay is shown.</summary>
    public bool DiagnosticsVisible
    {
        get => _registry?.DiagnosticsVisible ?? false;
        set
        {
            if (_registry is not null)
            {
                _registry.DiagnosticsVisible = value;
            }
        }
    }

    /// <inheritdoc />
    public void Initialize(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        _registry = RenderRegistry.Of(world);
        var prefs = world.Prefs;
        int savedWidth = prefs.ReadInt(WidthKey, DefaultWidth, world.Log);
        int savedHeight = prefs.ReadInt(HeightKey, DefaultHeight, world.Log);
        var (width, height) = WindowSize.Clamp(savedWidth, savedHeight, 0, 0);
        _display = DisplaySettings.Of(world);
        _displayVersion = _display.Version;
        bool fullscreen = _display.Fullscreen;
        bool vsync = _display.VSync;
        _vsyncOn = vsync;
        bool msaa = prefs.ReadInt(MsaaKey, 1, world.Log) != 0;

        RaylibTraceLog.Install(world.Log);

        // Opened hidden: the screen's size is known only once there is a window, and the window is fitted to it first.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (vsync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        // Smooth edges on the chunky shapes; the hint is taken only when the window is made.
        if (msaa)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        Rl.SetConfigFlags(flags);
        Rl.InitWindow(width, height, _title);
        _windowOpen = true;
        FitToScreen(world, savedWidth, savedHeight);
        Rl.ClearWindowState(ConfigFlags.HiddenWindow);

        // Esc belongs to the game (leave a race, close a dialog), never to the window.
        Rl.SetExitKey(KeyboardKey.Null);
        Rl.SetWindowMinSize(WindowSize.MinWidth, WindowSize.MinHeight);
        if (fullscreen)
        {
            Rl.ToggleBorderlessWindowed();
        }

        int fpsCap = ApplyFpsCap(_display.FpsCap);
        _keys = KeyMap.Build();
        _buttons = GamepadMap.Build();
        _renderer = new SceneRenderer(world.Log);
        _layers = new BackendLayers(world.Log, _renderer.Textures);
        _layers.Load(world);
        world.Log.Info($"Window {Rl.GetScreenWidth()}x{Rl.GetScreenHeight()}{(fullscreen ? " fullscreen" : string.Empty)}, vsync {(vsync ? "on" : "off")}, MSAA {(msaa ? "4x" : "off")}, cap {fpsCap} FPS.");
        _clock.Start();
        _lastFrameStart = _clock.Elapsed.TotalSeconds;
        _fpsWindowStart = _lastFrameStart;
    }

    /// <inheritdoc />
    public float BeginFrame(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        double now = _clock.Elapsed.TotalSeconds;
        double dt = now - _lastFrameStart;
        _lastFrameStart = now;
        if (world.Time.FrameCount == 0 || dt <= 0)
        {
            dt = 1.0 / 60.0;
        }

        var stats = Stats;
        stats.FrameMilliseconds = dt * 1000.0;
        _fpsFrames++;
        if (now - _fpsWindowStart >= 0.5)
        {
            stats.FramesPerSecond = _fpsFrames / (now - _fpsWindowStart);
            _fpsFrames = 0;
            _fpsWindowStart = now;
        }

        var input = world.Input;
        input.BeginFrame();
        for (int i = 0; i < _keys.Length; i++)
        {
            var (primary, alternative) = _keys[i];
            input.SetKey((Key)i, IsDown(primary) || IsDown(alternative));
        }

        ReadGamepad(input);
        input.PointerPosition = Rl.GetMousePosition();
        input.SetPointer(Rl.IsMouseButtonDown(MouseButton.Left) || Rl.IsMouseButtonPressed(MouseButton.Left));
        for (int c = Rl.GetCharPressed(); c != 0; c = Rl.GetCharPressed())
        {
            AddCodepoint(input, c);
        }

        if (input.IsKeyPressed(Key.F11))
        {
            ToggleFullscreen(world);
        }

        ApplyDisplaySettings(world);

        if (input.IsKeyPressed(Key.F3))
        {
            DiagnosticsVisible = !DiagnosticsVisible;
        }

        if (Rl.IsWindowResized() && !Rl.IsWindowState(ConfigFlags.BorderlessWindowMode) && !Rl.IsWindowFullscreen())
        {
            StoreWindowSize(world);
        }

        input.WindowWidth = Rl.GetScreenWidth();
        input.WindowHeight = Rl.GetScreenHeight();
        bool altF4 = input.IsKeyDown(Key.LeftAlt) && input.IsKeyPressed(Key.F4);
        _closeRequested = Rl.WindowShouldClose() || altF4;
        return (float)dt;
    }

    /// <inheritdoc />
    public void Render(World world, float alpha, bool lastFrame)
    {
        ArgumentNullException.ThrowIfNull(world);
        DrawFrame(world, alpha, capture: lastFrame && _options.Screenshot is not null && !_screenshotTaken);
    }

    /// <summary>
    /// Saves what is on screen now as a PNG at <paramref name="path"/> (making its folder); false, with a log line and
    /// one line on stderr, when it cannot be written.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        // TakeScreenshot would drop the folder part of the path; read the pixels and export them ourselves.
        Rlgl.DrawRenderBatchActive();
        string full = path;
        bool ok = false;
        string? why = null;
        try
        {
            full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            var image = Rl.LoadImageFromScreen();
            try
            {
                ok = Rl.ExportImage(image, full);
            }
            finally
            {
                Rl.UnloadImage(image);
            }

            if (ok)
            {
                _world?.Log.Info($"Screenshot saved: {full} ({image.Width}x{image.Height}).");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            why = e.Message.ReplaceLineEndings(" ").TrimEnd('.');
        }

        if (!ok)
        {
            string line = $"the screenshot could not be written to {full}{(why is null ? string.Empty : $" ({why})")}.";
            _world?.Log.Error(char.ToUpperInvariant(line[0]) + line[1..]);
            Console.Error.WriteLine($"{_title}: {line}");
        }

        return ok;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (!_windowOpen)
        {
            return;
        }

        // Everything on the graphics card goes before the window: after CloseWindow raylib crashes on unload. The UI
        // painter shares the renderer's textures, so it goes first.
        if (_world is not null)
        {
            _layers?.Unload(_world);
        }

        _renderer?.Dispose();
        _renderer = null;
        Rl.CloseWindow();
        _windowOpen = false;
    }

    // A press and release between two polls leaves the key up but pressed: count it as down for one frame so a
    // quick tap is never lost (the next frame then reports the release).
    private static bool IsDown(KeyboardKey key) => key != KeyboardKey.Null && (Rl.IsKeyDown(key) || Rl.IsKeyPressed(key));

    // The first gamepad: buttons by place, the left stick, and the right trigger from raylib's -1 (released) to 1.
    private void ReadGamepad(InputState input)
    {
        bool connected = Rl.IsGamepadAvailable(0);
        input.GamepadConnected = connected;
        for (int i = 0; i < _buttons.Length; i++)
        {
            var button = _buttons[i];
            input.SetButton((Dashline.Engine.Input.GamepadButton)i, connected && button != Raylib_cs.GamepadButton.Unknown && (Rl.IsGamepadButtonDown(0, button) || Rl.IsGamepadButtonPressed(0, button)));
        }

        if (!connected)
        {
            input.LeftStick = Vector2.Zero;
            input.RightTrigger = 0f;
            return;
        }

        input.LeftStick = new Vector2(Rl.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Rl.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        input.RightTrigger = Math.Clamp((Rl.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f, 0f, 1f);
    }

    private static void AddCodepoint(InputState input, int codepoint)
    {
        if (codepoint < 0x20 || (codepoint >= 0x7F && codepoint < 0xA0))
        {
            return;
        }

        if (codepoint <= 0xFFFF)
        {
            input.AddTypedCharacter((char)codepoint);
        }
        else if (codepoint <= 0x10FFFF)
        {
            int v = codepoint - 0x10000;
            input.AddTypedCharacter((char)(0xD800 + (v >> 10)));
            input.AddTypedCharacter((char)(0xDC00 + (v & 0x3FF)));
        }
    }

    private static void WriteInt(World world, string key, int value)
    {
        try
        {
            world.Prefs.SetInt(key, value);
        }
        catch (PreferenceKindException)
        {
            world.Prefs.DeleteKey(key);
            world.Prefs.SetInt(key, value);
        }
    }

    // The window's size within its screen and minimum, as the next start should open it.
    private static void StoreWindowSize(World world)
    {
        int monitor = Rl.GetCurrentMonitor();
        var (width, height) = WindowSize.Clamp(Rl.GetScreenWidth(), Rl.GetScreenHeight(), Rl.GetMonitorWidth(monitor), Rl.GetMonitorHeight(monitor));
        WriteInt(world, WidthKey, width);
        WriteInt(world, HeightKey, height);
    }

    // A remembered size larger than this screen (another monitor, a damaged store) shrinks to it, centred, and the
    // store is told; one below the minimum was raised already.
    private static void FitToScreen(World world, int savedWidth, int savedHeight)
    {
        int monitor = Rl.GetCurrentMonitor();
        int screenWidth = Rl.GetMonitorWidth(monitor);
        int screenHeight = Rl.GetMonitorHeight(monitor);
        var (width, height) = WindowSize.Clamp(savedWidth, savedHeight, screenWidth, screenHeight);
        if (width != Rl.GetScreenWidth() || height != Rl.GetScreenHeight())
        {
            Rl.SetWindowSize(width, height);
            var origin = Rl.GetMonitorPosition(monitor);
            Rl.SetWindowPosition((int)origin.X + ((screenWidth - width) / 2), (int)origin.Y + ((screenHeight - height) / 2));
        }

        if (width != savedWidth || height != savedHeight)
        {
            world.Log.Warn($"Window: the saved size {savedWidth}x{savedHeight} does not fit the screen ({screenWidth}x{screenHeight}) and the smallest window ({WindowSize.MinWidth}x{WindowSize.MinHeight}); opened at {width}x{height}.");
            WriteInt(world, WidthKey, width);
            WriteInt(world, HeightKey, height);
        }
    }

    private void ToggleFullscreen(World world)
    {
        bool wasFullscreen = Rl.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (!wasFullscreen)
        {
            StoreWindowSize(world);
        }

        Rl.ToggleBorderlessWindowed();
        DisplaySettings.Of(world).NoteFullscreen(!wasFullscreen);
        world.Log.Info(wasFullscreen ? "Window: back to windowed." : "Window: fullscreen.");
    }

    // A change made in the game's settings: fullscreen, vertical sync and the frame cap follow it.
    private void ApplyDisplaySettings(World world)
    {
        if (_display is null || _display.Version == _displayVersion)
        {
            return;
        }

        _displayVersion = _display.Version;
        if (_display.Fullscreen != Rl.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            ToggleFullscreen(world);
        }

        if (_display.VSync != _vsyncOn)
        {
            _vsyncOn = _display.VSync;
            if (_vsyncOn)
            {
                Rl.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Rl.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }

        int cap = ApplyFpsCap(_display.FpsCap);
        world.Log.Info($"Window settings: {(_display.Fullscreen ? "fullscreen" : "windowed")}, vsync {(_vsyncOn ? "on" : "off")}, cap {cap} FPS.");
    }

    // 0 follows the display's refresh rate (60 when it cannot be read).
    private static int ApplyFpsCap(int cap)
    {
        if (cap <= 0)
        {
            int refresh = Rl.GetMonitorRefreshRate(Rl.GetCurrentMonitor());
            cap = refresh > 0 ? refresh : 60;
        }

        Rl.SetTargetFPS(cap);
        return cap;
    }

    private void DrawFrame(World world, float alpha, bool capture)
    {
        if (_renderer is null || _registry is null)
        {
            return;
        }

        long start = Stopwatch.GetTimestamp();
        int width = Rl.GetScreenWidth();
        int height = Rl.GetScreenHeight();
        var view = CameraLookup.Resolve(world, _registry.Settings ?? RenderSettings.Defaults, alpha);
        Rl.BeginDrawing();
        int debugLines = _registry.DebugLines.Count;
        _renderer.Draw(_registry, alpha, view, width, height, _registry.Stats);
        _layers?.Draw(world);
        _registry.Stats.UiDrawCalls = _layers?.UiDrawCalls ?? 0;
        if (_registry.DiagnosticsVisible)
        {
            _overlay.Draw(_registry.Stats, debugLines, _renderer.UploadedMeshes);
        }

        if (capture && _options.Screenshot is not null)
        {
            ScreenshotSaved = SaveScreenshot(_options.Screenshot);
            _screenshotTaken = true;
        }

        _registry.Stats.RenderMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        Rl.EndDrawing();
    }
}
