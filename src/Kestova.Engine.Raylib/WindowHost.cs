using System.Diagnostics;
using Kestova.Engine.Audio;
using Kestova.Engine.Core;
using Kestova.Engine.Hosting;
using Kestova.Engine.Platform;
using Kestova.Engine.Rendering;
using Raylib_cs;

namespace Kestova.Engine.Raylib;

/// <summary>
/// Runs the game in a resizable raylib window: real frame times into the shared
/// game loop, the 3D picture and the interface drawn after each frame, the
/// devices read as input, sound on the sound device. F11 or Alt+Enter toggles full
/// screen and F12 saves a screenshot into the data folder. Closing the window or
/// quitting from the game ends the loop and lets the game save.
/// </summary>
public sealed class WindowHost : IDisposable
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    private readonly RaylibInput _input = new();
    private readonly GpuCache _gpu;
    private readonly SceneRenderer _scene;
    private readonly UiRenderer _ui;
    private readonly RaylibAudioOutput _audio;
    private int _appliedFrameRate = int.MinValue;
    private long _frameTicks;
    private long _frameDue;
    private WindowModeType _appliedMode = WindowModeType.Windowed;
    private (int Width, int Height) _appliedSize;
    private bool? _appliedVSync;
    private string? _pendingScreenshot;
    private bool _disposed;

    public WindowHost(int width = DefaultWidth, int height = DefaultHeight, string title = "Kestova")
    {
        if (DisplayProblem() is { } problem)
        {
            throw new InvalidOperationException(problem);
        }

        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib_cs.Raylib.InitWindow(width, height, title);
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened (no usable OpenGL 3.3 display).");
        }

        StartupMarks.Mark("window made");

        // Escape is the game's back key, not a way out of the window.
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetWindowMinSize(320, 240);

        _gpu = new GpuCache();
        _scene = new SceneRenderer(_gpu);
        _ui = new UiRenderer(_gpu);
        _audio = new RaylibAudioOutput();
        StartupMarks.Mark("sound device");

        Loop = new GameLoop(_input);
        Runtime.AddSystem(new AudioSystem(_audio));
        Runtime.AddSystem(new SnapshotRenderer(_scene));
        var display = Runtime.Display;
        display.WindowedWidth = width;
        display.WindowedHeight = height;
        _appliedSize = (width, height);
        UpdateScreen();
    }

    public GameLoop Loop { get; }

    public GameRuntime Runtime => Loop.Runtime;

    /// <summary>Frames drawn so far.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Time spent on the game's own work and drawing per frame, not waiting for the frame rate.</summary>
    public TimeSpan TotalWorkTime { get; private set; }

    /// <summary>
    /// When set, frames run as fast as they can (the game's frame-rate cap is ignored) and each
    /// frame's time, draw calls and triangles are recorded here.
    /// </summary>
    public FrameTimings? Timings { get; set; }

    /// <summary>Why no window can open here (no display on Linux), or null.</summary>
    public static string? DisplayProblem()
    {
        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return "No display found (DISPLAY and WAYLAND_DISPLAY are unset): run with --headless, or under xvfb-run.";
        }

        return null;
    }

    public WindowHost Boot(string? firstScene, Action? setup = null)
    {
        Loop.Boot(firstScene, setup);
        return this;
    }

    /// <summary>Writes a line per frame when set: each phase's time, draw calls, triangles and bytes allocated.</summary>
    public FrameStatsRecorder? FrameStats
    {
        get => _scene.Stats;
        set => _scene.Stats = value;
    }

    /// <summary>Saves the next drawn frame as a PNG.</summary>
    public void SaveScreenshot(string path) => _pendingScreenshot = path;

    /// <summary>
    /// Runs until the window closes or the game quits, or for the given number of
    /// frames; the last frame is saved as a PNG when a path is given. The game is told
    /// it is closing before this returns.
    /// </summary>
    public void Run(int? frames = null, string? lastFramePath = null)
    {
        var watch = new Stopwatch();
        var first = true;
        while (true)
        {
            // The close button and Alt+F4 ask the game first; it may want to ask the player.
            if (Raylib_cs.Raylib.WindowShouldClose() && Runtime.Display.CloseEndsTheGame())
            {
                break;
            }

            HandleHotkeys();
            ApplyDisplay();
            UpdateScreen();
            ApplyFrameRate();

            var target = Runtime.Clock.TargetFrameRate;
            var dt = first ? 1.0 / (target > 0 ? target : 60) : Raylib_cs.Raylib.GetFrameTime();
            first = false;

            var frameStart = Stopwatch.GetTimestamp();
            watch.Restart();
            FrameStats?.BeginFrame();
            Loop.RunFrame(dt);
            FrameStats?.Mark(FramePhase.Update);
            var last = Runtime.QuitRequested || (frames is { } n && FramesDrawn + 1 >= n);

            Raylib_cs.Raylib.BeginDrawing();
            _gpu.BeginFrame();
            var width = Raylib_cs.Raylib.GetRenderWidth();
            var height = Raylib_cs.Raylib.GetRenderHeight();
            _ui.Prepare(Runtime, width, height);
            FrameStats?.Mark(FramePhase.Interface);
            // A menu that hides the whole screen under its backdrop leaves nothing of the 3D picture to see.
            var scene = !_ui.CoversScreen;
            if (scene)
            {
                _scene.Render(Runtime, width, height);
            }

            FrameStats?.Mark(FramePhase.Main);
            _ui.Render();
            Rlgl.DrawRenderBatchActive();
            SendOneAhead();
            FrameStats?.Mark(FramePhase.Interface);
            if (_pendingScreenshot is { } shot)
            {
                Capture(shot);
                _pendingScreenshot = null;
            }

            if (last && lastFramePath is not null)
            {
                Capture(lastFramePath);
            }

            TotalWorkTime += watch.Elapsed;
            WaitForFrameDue();
            Raylib_cs.Raylib.EndDrawing();
            FrameStats?.Mark(FramePhase.Swap);
            FrameStats?.EndFrame(scene ? _scene.DrawCalls : 0, scene ? _scene.Triangles : 0);
            Timings?.Add(Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds, scene ? _scene.ShadowDrawCalls : 0, scene ? _scene.DrawCalls - _scene.ShadowDrawCalls : 0, scene ? _scene.Triangles : 0);
            FramesDrawn++;
            if (last)
            {
                break;
            }
        }

        Loop.End();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        UploadAhead.Clear();
        Loop.End();
        _scene.Dispose();
        _ui.Dispose();
        _gpu.Dispose();
        _audio.Dispose();
        Raylib_cs.Raylib.CloseWindow();
        GameRuntime.ClearCurrent();
    }

    /// <summary>One picture the game asked to have ready ahead (those the card holds already cost nothing).</summary>
    private void SendOneAhead()
    {
        while (UploadAhead.TryTake(out var texture))
        {
            if (_gpu.Prefetch(texture))
            {
                return;
            }
        }
    }

    private static void Capture(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir)
            {
                Directory.CreateDirectory(dir);
            }

            var image = Raylib_cs.Raylib.LoadImageFromScreen();
            var ok = Raylib_cs.Raylib.ExportImage(image, full);
            Raylib_cs.Raylib.UnloadImage(image);
            if (ok)
            {
                Log.Info($"Screenshot saved: {full}");
            }
            else
            {
                Log.Warning($"Could not save the screenshot {full}.");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not save the screenshot {path}: {ex.Message}");
        }
    }

    private void HandleHotkeys()
    {
        var alt = Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Enter)))
        {
            // Borderless full screen keeps the desktop's resolution and switches instantly.
            var display = Runtime.Display;
            display.WindowMode = display.WindowMode == WindowModeType.Windowed ? WindowModeType.BorderlessFullScreen : WindowModeType.Windowed;
        }

        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            SaveScreenshot(Path.Combine(DataFolder.Path, $"screenshot-{Clock.Now:yyyyMMdd-HHmmss}.png"));
        }
    }

    private void UpdateScreen()
    {
        var screen = Runtime.Screen;
        screen.Width = Math.Max(1, Raylib_cs.Raylib.GetScreenWidth());
        screen.Height = Math.Max(1, Raylib_cs.Raylib.GetScreenHeight());
        screen.FullScreen = Raylib_cs.Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib_cs.Raylib.IsWindowFullscreen();
    }

    /// <summary>Applies what the game wants of the window: mode, size (kept on the desktop), vertical sync.</summary>
    private void ApplyDisplay()
    {
        var display = Runtime.Display;
        var monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        display.DesktopWidth = Raylib_cs.Raylib.GetMonitorWidth(monitor);
        display.DesktopHeight = Raylib_cs.Raylib.GetMonitorHeight(monitor);

        if (display.WindowMode != _appliedMode)
        {
            Raylib_cs.Raylib.ToggleBorderlessWindowed();
            _appliedMode = display.WindowMode;
            _appliedSize = default;
        }

        if (display.WindowMode == WindowModeType.Windowed)
        {
            if (Raylib_cs.Raylib.IsWindowResized() && _appliedSize != default)
            {
                display.ReportResized(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
                _appliedSize = (display.WindowedWidth, display.WindowedHeight);
            }

            var wanted = (display.WindowedWidth, display.WindowedHeight);
            if (wanted != _appliedSize)
            {
                var maxWidth = display.DesktopWidth > 0 ? display.DesktopWidth : int.MaxValue;
                var maxHeight = display.DesktopHeight > 0 ? display.DesktopHeight : int.MaxValue;
                var w = Math.Clamp(wanted.WindowedWidth, 320, Math.Max(320, maxWidth));
                var h = Math.Clamp(wanted.WindowedHeight, 240, Math.Max(240, maxHeight));
                Raylib_cs.Raylib.SetWindowSize(w, h);
                display.WindowedWidth = w;
                display.WindowedHeight = h;
                _appliedSize = (w, h);
            }
        }

        if (_appliedVSync != display.VSync)
        {
            if (display.VSync)
            {
                Raylib_cs.Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib_cs.Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }

            _appliedVSync = display.VSync;
        }
    }

    /// <summary>
    /// The frame rate is kept here rather than by raylib, which waits out what is left of each frame on its own:
    /// a wait that overshoots (as sleeps do on a busy machine) is lost for good, and a loop asked for 60 frames a
    /// second runs at 50 to 55. Here each frame is due one period after the one before, so a late frame is made
    /// up by a shorter wait in the next, and only a frame later than a whole period starts the schedule again.
    /// </summary>
    private void ApplyFrameRate()
    {
        var target = Timings is null ? Runtime.Display.FrameCap ?? Runtime.Clock.TargetFrameRate : 0;
        if (target != _appliedFrameRate)
        {
            if (_appliedFrameRate == int.MinValue)
            {
                Raylib_cs.Raylib.SetTargetFPS(0);
            }

            _frameTicks = target > 0 ? Stopwatch.Frequency / target : 0;
            _frameDue = 0;
            _appliedFrameRate = target;
        }
    }

    /// <summary>Waits, before the picture is handed over, until the frame is due (sleeping, then yielding for the last stretch).</summary>
    private void WaitForFrameDue()
    {
        if (_frameTicks == 0)
        {
            return;
        }

        var now = Stopwatch.GetTimestamp();
        if (_frameDue == 0 || now - _frameDue > _frameTicks)
        {
            _frameDue = now + _frameTicks;
            return;
        }

        var spin = Stopwatch.Frequency / 500;
        while (_frameDue - now > spin)
        {
            Thread.Sleep(TimeSpan.FromTicks((_frameDue - now - spin) * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
            now = Stopwatch.GetTimestamp();
        }

        while (now < _frameDue)
        {
            Thread.Yield();
            now = Stopwatch.GetTimestamp();
        }

        _frameDue += _frameTicks;
    }
}

/// <summary>Snapshots drawn by the window's renderer, at once, into the texture asked for.</summary>
internal sealed class SnapshotRenderer(SceneRenderer scene) : ISnapshotRenderer
{
    public bool Render(SceneObject root, SnapshotView view, Texture target) => scene.RenderSnapshot(root, view, target);
}
