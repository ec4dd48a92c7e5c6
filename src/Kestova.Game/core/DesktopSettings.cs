using System.Text.Json;
using System.Text.Json.Serialization;
using Kestova.Engine.Core;
using Kestova.Engine.Input;
using Kestova.Engine.Platform;
using Kestova.Game.CrossPlatformInput;
using Kestova.Game.Services;

namespace Kestova.Game.Core;

/// <summary>How trophies are told apart: by colour, or also by shape and a letter.</summary>
public enum TrophyStyleType
{
    Colour = 0,
    ShapeAndLetter = 1,
}

/// <summary>How finely the world is drawn: the lowest is the fastest, the highest the finest.</summary>
public enum GraphicsQualityType
{
    Low = 0,
    Medium = 1,
    High = 2,
}

/// <summary>
/// The settings of the desktop game that the profile does not hold: the window, the
/// picture's smoothing and frame rate, the key and gamepad bindings, the interface size
/// and the trophy style. They live in their own file in the data folder, are written at
/// once when changed, and take effect while the game runs.
/// </summary>
public sealed class DesktopSettings
{
    public const string FileName = "settings.json";

    /// <summary>The frame caps offered (0: no cap).</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 144, 0];

    /// <summary>The interface sizes offered, in percent.</summary>
    public static readonly int[] InterfaceScales = [90, 100, 110, 125, 150];

    private static readonly JsonSerializerOptions Json = new(ServiceFiles.Json) { Converters = { new JsonStringEnumConverter() } };

    public DesktopSettings()
    {
        Keys = new InputBindings<Key>(DefaultBindings.Keys, DefaultBindings.KeyBindable);
        Gamepad = new InputBindings<GamepadButton>(DefaultBindings.Gamepad, DefaultBindings.ButtonBindable);
    }

    /// <summary>The settings in use (defaults until <see cref="Load"/>).</summary>
    public static DesktopSettings Current
    {
        get => GameLinks.Current.DesktopSettings ??= new DesktopSettings();
        set => GameLinks.Current.DesktopSettings = value;
    }

    /// <summary>Raised after any setting changed (the settings window, the key bindings, a resized window).</summary>
    public static event Action? Changed;

    public static string FilePath => ServiceFiles.PathOf(FileName);

    public WindowModeType WindowMode { get; private set; }

    public int WindowWidth { get; private set; } = 1280;

    public int WindowHeight { get; private set; } = 720;

    public bool VSync { get; private set; } = true;

    /// <summary>Most frames per second; 0 for no cap.</summary>
    public int FrameCap { get; private set; } = 60;

    public bool AntiAliasing { get; private set; } = true;

    /// <summary>
    /// The picture's quality (shadows, reflections, smoothing and glow follow it). Medium by default: the
    /// fastest that keeps the look (smoothing, shadows, reflections); High adds the glow and finer shadows.
    /// </summary>
    public GraphicsQualityType Quality { get; private set; } = GraphicsQualityType.Medium;

    /// <summary>Interface size in percent, 90 to 150.</summary>
    public int InterfaceScale { get; private set; } = 100;

    public TrophyStyleType TrophyStyle { get; private set; }

    public InputBindings<Key> Keys { get; }

    public InputBindings<GamepadButton> Gamepad { get; }

    /// <summary>Reads the file (defaults when there is none; a damaged one is moved aside), makes it current and applies it.</summary>
    public static DesktopSettings Load()
    {
        var settings = new DesktopSettings();
        var stored = ReadStored(FilePath);
        if (stored is not null)
        {
            settings.Take(stored);
        }

        settings.Keys.Changed += settings.OnBindingsChanged;
        settings.Gamepad.Changed += settings.OnBindingsChanged;
        Current = settings;
        settings.Apply();
        if (GameRuntime.HasCurrent)
        {
            GameRuntime.Current.Display.WindowResized += settings.OnWindowResized;
        }

        return settings;
    }

    public void SetWindowMode(WindowModeType mode) => Change(() => WindowMode = Enum.IsDefined(mode) ? mode : WindowModeType.Windowed);

    /// <summary>The windowed size; clamped to the desktop (when known) and to the smallest usable window.</summary>
    public void SetWindowSize(int width, int height) => Change(() =>
    {
        (WindowWidth, WindowHeight) = ClampSize(width, height);
        UseStoredSize();
    });

    public void SetVSync(bool on) => Change(() => VSync = on);

    public void SetFrameCap(int fps) => Change(() => FrameCap = fps <= 0 ? 0 : Math.Clamp(fps, 15, 1000));

    public void SetAntiAliasing(bool on) => Change(() => AntiAliasing = on);

    public void SetQuality(GraphicsQualityType quality) => Change(() => Quality = Enum.IsDefined(quality) ? quality : GraphicsQualityType.Medium);

    public void SetInterfaceScale(int percent) => Change(() => InterfaceScale = Math.Clamp(percent, 90, 150));

    public void SetTrophyStyle(TrophyStyleType style) => Change(() => TrophyStyle = Enum.IsDefined(style) ? style : TrophyStyleType.Colour);

    /// <summary>Every desktop setting back to its default, bindings included.</summary>
    public void ResetToDefaults()
    {
        var fresh = new DesktopSettings();
        Change(() =>
        {
            WindowMode = fresh.WindowMode;
            (WindowWidth, WindowHeight) = (fresh.WindowWidth, fresh.WindowHeight);
            UseStoredSize();
            VSync = fresh.VSync;
            FrameCap = fresh.FrameCap;
            AntiAliasing = fresh.AntiAliasing;
            Quality = fresh.Quality;
            InterfaceScale = fresh.InterfaceScale;
            TrophyStyle = fresh.TrophyStyle;
        });
        Keys.ResetToDefaults();
        Gamepad.ResetToDefaults();
    }

    /// <summary>Hands the settings to the window and the interface.</summary>
    public void Apply()
    {
        if (!GameRuntime.HasCurrent)
        {
            return;
        }

        var display = GameRuntime.Current.Display;
        display.WindowMode = WindowMode;
        if (!display.LaunchSize)
        {
            display.WindowedWidth = WindowWidth;
            display.WindowedHeight = WindowHeight;
        }

        display.VSync = VSync;
        display.FrameCap = FrameCap;
        display.AntiAliasing = AntiAliasing;
        if (!Engine.Rendering.RenderSettings.QualityFixed)
        {
            // A quality given on the command line holds for its run.
            Engine.Rendering.RenderSettings.Quality = (int)Quality;
        }

        display.InterfaceScale = InterfaceScale / 100f;
    }

    /// <summary>Writes the file; a disk that refuses it costs one log line, never the game.</summary>
    public void Save()
    {
        try
        {
            ServiceFiles.Write(FilePath, ToStored());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The desktop settings could not be saved ({e.Message}); they stay in use until the game closes.");
        }
    }

    internal Stored ToStored() => new()
    {
        WindowMode = WindowMode,
        WindowWidth = WindowWidth,
        WindowHeight = WindowHeight,
        VSync = VSync,
        FrameCap = FrameCap,
        AntiAliasing = AntiAliasing,
        Quality = Quality,
        InterfaceScale = InterfaceScale,
        TrophyStyle = TrophyStyle,
        Keys = Keys.ToStored(),
        Gamepad = Gamepad.ToStored(),
    };

    private static Stored? ReadStored(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            var stored = JsonSerializer.Deserialize<Stored>(File.ReadAllBytes(path), Json);
            if (stored is not null)
            {
                return stored;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _ = e;
        }

        ServiceFiles.MoveAside(path, "desktop settings");
        return null;
    }

    private void Take(Stored stored)
    {
        WindowMode = Enum.IsDefined(stored.WindowMode) ? stored.WindowMode : WindowModeType.Windowed;
        (WindowWidth, WindowHeight) = ClampSize(stored.WindowWidth, stored.WindowHeight);
        VSync = stored.VSync;
        FrameCap = stored.FrameCap <= 0 ? 0 : Math.Clamp(stored.FrameCap, 15, 1000);
        AntiAliasing = stored.AntiAliasing;
        Quality = Enum.IsDefined(stored.Quality) ? stored.Quality : GraphicsQualityType.Medium;
        InterfaceScale = Math.Clamp(stored.InterfaceScale, 90, 150);
        TrophyStyle = Enum.IsDefined(stored.TrophyStyle) ? stored.TrophyStyle : TrophyStyleType.Colour;
        var mended = Keys.FromStored(stored.Keys) + Gamepad.FromStored(stored.Gamepad);
        if (mended > 0)
        {
            Log.Warning($"The desktop settings held {mended} key or button binding(s) that could not be used; those actions keep their defaults.");
        }
    }

    private static (int Width, int Height) ClampSize(int width, int height)
    {
        var maxWidth = int.MaxValue;
        var maxHeight = int.MaxValue;
        if (GameRuntime.HasCurrent && GameRuntime.Current.Display is { DesktopWidth: > 0, DesktopHeight: > 0 } display)
        {
            (maxWidth, maxHeight) = (display.DesktopWidth, display.DesktopHeight);
        }

        return (Math.Clamp(width, 320, Math.Max(320, maxWidth)), Math.Clamp(height, 240, Math.Max(240, maxHeight)));
    }

    /// <summary>A size the player picks replaces the one asked for at launch.</summary>
    private static void UseStoredSize()
    {
        if (GameRuntime.HasCurrent)
        {
            GameRuntime.Current.Display.LaunchSize = false;
        }
    }

    private void Change(Action change)
    {
        change();
        Apply();
        Save();
        Changed?.Invoke();
    }

    private void OnBindingsChanged()
    {
        Save();
        Changed?.Invoke();
    }

    private void OnWindowResized(int width, int height)
    {
        if (WindowMode == WindowModeType.Windowed && (width, height) != (WindowWidth, WindowHeight))
        {
            SetWindowSize(width, height);
        }
    }

    /// <summary>The file's form.</summary>
    internal sealed class Stored
    {
        public WindowModeType WindowMode { get; set; }

        public int WindowWidth { get; set; } = 1280;

        public int WindowHeight { get; set; } = 720;

        public bool VSync { get; set; } = true;

        public int FrameCap { get; set; } = 60;

        public bool AntiAliasing { get; set; } = true;

        public GraphicsQualityType Quality { get; set; } = GraphicsQualityType.Medium;

        public int InterfaceScale { get; set; } = 100;

        public TrophyStyleType TrophyStyle { get; set; }

        public Dictionary<string, string[]>? Keys { get; set; }

        public Dictionary<string, string[]>? Gamepad { get; set; }
    }
}
