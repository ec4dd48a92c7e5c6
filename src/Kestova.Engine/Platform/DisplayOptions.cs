namespace Kestova.Engine.Platform;

/// <summary>How the window is shown on the desktop.</summary>
public enum WindowModeType
{
    Windowed = 0,
    BorderlessFullScreen = 1,
}

/// <summary>
/// What the game wants of the window and the picture, and what the window reports
/// back. The game writes the wishes at any time; the window host applies them
/// before the next frame, so every change takes effect without a restart. The
/// headless host keeps them as they are and draws nothing.
/// </summary>
public sealed class DisplayOptions
{
    /// <summary>Windowed or borderless full screen.</summary>
    public WindowModeType WindowMode { get; set; }

    /// <summary>The size of the window when it is not full screen, in pixels.</summary>
    public int WindowedWidth { get; set; } = 1280;

    public int WindowedHeight { get; set; } = 720;

    /// <summary>The windowed size was asked for at launch (the command line); the game's stored settings leave it alone.</summary>
    public bool LaunchSize { get; set; }

    /// <summary>Wait for the display's refresh before showing a frame.</summary>
    public bool VSync { get; set; } = true;

    /// <summary>The most frames per second, 0 for no cap; null leaves it to the game clock's target.</summary>
    public int? FrameCap { get; set; }

    /// <summary>Smooth the 3D picture's edges.</summary>
    public bool AntiAliasing { get; set; } = true;

    /// <summary>The 3D scene is drawn at this fraction of the window and scaled up; the interface always at full size.</summary>
    public float RenderScale { get; set; } = 1f;

    /// <summary>The player's interface size on top of the canvas scaling (0.9 to 1.5).</summary>
    public float InterfaceScale
    {
        get => _interfaceScale;
        set => _interfaceScale = float.IsFinite(value) ? Math.Clamp(value, MinInterfaceScale, MaxInterfaceScale) : 1f;
    }

    public const float MinInterfaceScale = 0.9f;
    public const float MaxInterfaceScale = 1.5f;

    private float _interfaceScale = 1f;

    /// <summary>The size of the desktop the window is on (0 while unknown, as headless).</summary>
    public int DesktopWidth { get; set; }

    public int DesktopHeight { get; set; }

    /// <summary>
    /// Asked when the player closes the window (its close button, Alt+F4): true when the
    /// game took over (it asks whether to quit and quits itself); false, or nothing set, ends the game.
    /// </summary>
    public Func<bool>? CloseRequested { get; set; }

    /// <summary>Raised by the window host when the player resized the window by hand (new width, height).</summary>
    public event Action<int, int>? WindowResized;

    /// <summary>The size the 3D scene is drawn at for a window of the given size.</summary>
    public (int Width, int Height) SceneSize(int windowWidth, int windowHeight)
    {
        var scale = float.IsFinite(RenderScale) ? Math.Clamp(RenderScale, 0.25f, 1f) : 1f;
        return (Math.Max(1, (int)MathF.Round(windowWidth * scale)), Math.Max(1, (int)MathF.Round(windowHeight * scale)));
    }

    /// <summary>The host tells the game of a window resized by hand.</summary>
    public void ReportResized(int width, int height)
    {
        if (WindowMode == WindowModeType.Windowed)
        {
            WindowedWidth = width;
            WindowedHeight = height;
        }

        WindowResized?.Invoke(width, height);
    }

    /// <summary>The host asks the game whether closing the window ends it now.</summary>
    public bool CloseEndsTheGame()
    {
        var handler = CloseRequested;
        return handler is null || !handler();
    }
}
