/*
 * Checks how desktop settings travel between the stored file, the DesktopSettings object and the
 * live display and renderer, and which key rebindings are accepted. The settings tests run inside
 * a TestGame and imitate a restart by putting a fresh object in DesktopSettings.Current and
 * calling Load again. That works because the setters store their change as well as applying it.
 * The binding tests need no game: they work on tables built from the default keys.
 */
using Kestova.Engine.Core;
using Kestova.Engine.Input;
using Kestova.Engine.Platform;
using Kestova.Engine.Rendering;
using Kestova.Game.Core;
using Kestova.Game.CrossPlatformInput;

namespace Kestova.Game.Tests.Core;

public class DesktopSettingsTests
{
    [Fact]
    public void ChangesReachTheWindowAtOnceAndSurviveARestart()
    {
        using var game = new TestGame();
        var settings = DesktopSettings.Load();
        var display = GameRuntime.Current.Display;

        settings.SetWindowMode(WindowModeType.BorderlessFullScreen);
        settings.SetVSync(false);
        settings.SetFrameCap(144);
        settings.SetAntiAliasing(false);
        settings.SetInterfaceScale(125);
        settings.SetTrophyStyle(TrophyStyleType.ShapeAndLetter);
        settings.Keys.Rebind(InputActionType.Accelerate, 0, Key.I, out _);

        // The setting is a percentage and the display takes a factor: 125 becomes 1.25.
        Assert.Equal((WindowModeType.BorderlessFullScreen, false, 144, false, 1.25f), (display.WindowMode, display.VSync, display.FrameCap, display.AntiAliasing, display.InterfaceScale));

        // A window resized by hand is remembered.
        settings.SetWindowMode(WindowModeType.Windowed);
        // The new size is reported to the display alone, yet the reload below finds it, so a
        // resize must also reach the settings and their file.
        display.ReportResized(1500, 900);

        // Drops the values held in memory, so that what Load returns has to come from the file.
        DesktopSettings.Current = new DesktopSettings();
        var again = DesktopSettings.Load();
        Assert.Equal((WindowModeType.Windowed, 1500, 900, false, 144, false, 125, TrophyStyleType.ShapeAndLetter), (again.WindowMode, again.WindowWidth, again.WindowHeight, again.VSync, again.FrameCap, again.AntiAliasing, again.InterfaceScale, again.TrophyStyle));
        Assert.Equal([Key.I, Key.W], again.Keys.Of(InputActionType.Accelerate));
        Assert.Equal((1500, 900), (display.WindowedWidth, display.WindowedHeight));
    }

    [Fact]
    public void The_picture_quality_reaches_the_renderer_at_once_and_from_the_file_unless_the_command_line_fixed_it()
    {
        using var game = new TestGame();
        try
        {
            var settings = DesktopSettings.Load();
            // Without a stored file the quality is Medium, which the renderer knows as 1; Low is
            // 0.
            Assert.Equal((GraphicsQualityType.Medium, 1), (settings.Quality, RenderSettings.Quality));
            settings.SetQuality(GraphicsQualityType.Low);
            Assert.Equal(0, RenderSettings.Quality);
            Assert.Equal(0, StoredQuality());

            // A number unlike the stored one, so that the 0 expected below can only come from Load
            // applying the file.
            RenderSettings.Quality = 2;
            DesktopSettings.Current = new DesktopSettings();
            Assert.Equal((GraphicsQualityType.Low, 0), (DesktopSettings.Load().Quality, RenderSettings.Quality));

            // --quality N: the run draws at N, and what the player stored stays stored.
            RenderSettings.Quality = 1;
            // With the quality fixed, Load still reads Low from the file but leaves the renderer
            // at 1. The SetVSync call then causes a save, which shows that saving writes the
            // player's 0 and not the running 1.
            RenderSettings.QualityFixed = true;
            DesktopSettings.Current = new DesktopSettings();
            var fixedRun = DesktopSettings.Load();
            fixedRun.SetVSync(false);
            Assert.Equal((GraphicsQualityType.Low, 1), (fixedRun.Quality, RenderSettings.Quality));
            Assert.Equal(0, StoredQuality());
        }
        finally
        {
            // RenderSettings is static, so these values would carry over into later tests.
            RenderSettings.QualityFixed = false;
            RenderSettings.Quality = 2;
        }
    }

    /// <summary>
    /// Reads the file directly, because going through Load would also apply the quality to the
    /// renderer. The value must be stored as a number; an enum name would make GetInt32 throw.
    /// </summary>
    private static int StoredQuality()
    {
        using var file = System.Text.Json.JsonDocument.Parse(File.ReadAllText(DesktopSettings.FilePath));
        return file.RootElement.GetProperty("Quality").GetInt32();
    }

    [Fact]
    public void A_window_size_asked_for_at_launch_is_not_replaced_by_the_stored_one()
    {
        using var game = new TestGame();
        var display = GameRuntime.Current.Display;
        display.WindowedWidth = 1920;
        display.WindowedHeight = 1080;
        // Marks the windowed size as asked for at launch. Both Load and the setter below would
        // otherwise put the stored size over 1920 x 1080.
        display.LaunchSize = true;
        var settings = DesktopSettings.Load();
        settings.SetVSync(false);
        Assert.Equal((1920, 1080), (display.WindowedWidth, display.WindowedHeight));

        // A size the player picks replaces it.
        settings.SetWindowSize(1600, 1000);
        Assert.Equal((1600, 1000), (display.WindowedWidth, display.WindowedHeight));
        // Picking a size ends the launch override, so later changes apply the stored size again.
        Assert.False(display.LaunchSize);

        display.LaunchSize = false;
        settings.Apply();
        Assert.Equal((settings.WindowWidth, settings.WindowHeight), (display.WindowedWidth, display.WindowedHeight));
    }

    /// <summary>
    /// The contents fail at different depths: text that does not parse, valid JSON whose root is a
    /// list, and an object with a string where a number belongs. The first item of each pair serves
    /// as a failure message.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "not JSON", "{{{ this is not json" },
        { "a JSON list", "[1, 2, 3]" },
        { "a wrong type", "{\"WindowWidth\": \"wide\"}" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ADamagedFileIsMovedAsideAndTheDefaultsUsed(string what, string contents)
    {
        using var game = new TestGame();
        File.WriteAllText(DesktopSettings.FilePath, contents);

        var settings = DesktopSettings.Load();

        Assert.Equal((1280, 720, 100), (settings.WindowWidth, settings.WindowHeight, settings.InterfaceScale));
        // The damaged file leaves its path but is kept beside it under a name with ".corrupt-", so
        // the player's data is not lost and the next save can write a new file.
        Assert.False(File.Exists(DesktopSettings.FilePath), what);
        Assert.Single(Directory.GetFiles(game.Folder, DesktopSettings.FileName + ".corrupt-*"));
        Assert.Single(game.Lines, l => l.Line.Contains("desktop settings", StringComparison.Ordinal));
    }

    [Fact]
    public void OutOfRangeValuesAreClampedAndBadBindingsMended()
    {
        using var game = new TestGame();
        // The desktop size is set before Load because it is the upper limit for the window size.
        GameRuntime.Current.Display.DesktopWidth = 1920;
        GameRuntime.Current.Display.DesktopHeight = 1080;
        File.WriteAllText(DesktopSettings.FilePath, """
            { "WindowWidth": 9000, "WindowHeight": 50, "InterfaceScale": 400, "FrameCap": -3,
              "Keys": { "Accelerate": ["Q", "Q", "Banana"], "Brake": ["Q"], "Nonsense": ["Z"], "SteerLeft": [] } }
            """);

        var settings = DesktopSettings.Load();

        // Each value goes to its nearest limit: width 9000 to the desktop's 1920, height 50 to
        // 240, scale 400 to 150 and frame cap -3 to 0.
        Assert.Equal((1920, 240, 150, 0), (settings.WindowWidth, settings.WindowHeight, settings.InterfaceScale, settings.FrameCap));
        // The repeated Q counts once and the unknown key is dropped. Q is then taken, so Brake is
        // left with nothing and gets its default keys back, as does SteerLeft with its empty list.
        Assert.Equal([Key.Q], settings.Keys.Of(InputActionType.Accelerate));
        Assert.Equal([Key.Down, Key.S], settings.Keys.Of(InputActionType.Brake));
        Assert.Equal([Key.Left, Key.A], settings.Keys.Of(InputActionType.SteerLeft));
        Assert.True(game.Logged("binding"));
    }

    [Fact]
    public void TheSettingsWindowSizeIsKeptOnTheDesktop()
    {
        using var game = new TestGame();
        GameRuntime.Current.Display.DesktopWidth = 1600;
        GameRuntime.Current.Display.DesktopHeight = 900;
        var settings = DesktopSettings.Load();

        settings.SetWindowSize(2560, 1440);

        // The setting itself is limited to the desktop, not just the window made from it.
        Assert.Equal((1600, 900), (settings.WindowWidth, settings.WindowHeight));
    }
}

public class InputBindingsTests
{
    /// <summary>
    /// A new table for each call, so a rebinding in one case cannot affect the next.
    /// </summary>
    private static InputBindings<Key> Keys() => new(DefaultBindings.Keys, DefaultBindings.KeyBindable);

    /// <summary>Rebinding cases: which action, slot and key, and what each involved action holds afterwards.</summary>
    public static TheoryData<string, InputActionType, int, Key, RebindResultType, InputActionType?, Key[], Key[]> Cases => new()
    {
        { "a free key", InputActionType.Accelerate, 0, Key.I, RebindResultType.Bound, null, [Key.I, Key.W], [] },
        { "the key another driving action holds swaps", InputActionType.Accelerate, 0, Key.S, RebindResultType.Swapped, InputActionType.Brake, [Key.S, Key.W], [Key.Down, Key.Up] },
        { "its own spare moves to the main slot", InputActionType.Accelerate, 0, Key.W, RebindResultType.Bound, null, [Key.W, Key.Up], [] },
        { "a menu key is free for driving", InputActionType.Accelerate, 0, Key.Enter, RebindResultType.Bound, null, [Key.Enter, Key.W], [] },
        { "into an empty spare, taking another's only key, is refused", InputActionType.ChangeCamera, 1, Key.F5, RebindResultType.Refused, InputActionType.Restart, [Key.C], [Key.F5] },
        { "into an empty spare, taking another's spare", InputActionType.ChangeCamera, 1, Key.S, RebindResultType.Swapped, InputActionType.Brake, [Key.C, Key.S], [Key.Down] },
        { "a key the window keeps is refused", InputActionType.Pause, 0, Key.F11, RebindResultType.Refused, null, [Key.Escape, Key.P], [] },
    };

    /// <summary>
    /// A swap hands the replaced key to the other action: Accelerate takes S from Brake, whose keys
    /// become Down and Up. An empty slot has nothing to hand back, so Brake merely loses S when
    /// ChangeCamera takes it as a spare. Taking F5 that way would leave Restart without a key and
    /// is refused, with Restart named as the other action.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void RebindingNeverLeavesAKeyTwiceInAGroupNorAnActionWithoutKeys(string what, InputActionType action, int slot, Key key, RebindResultType expected, InputActionType? otherAction, Key[] mine, Key[] theirs)
    {
        var keys = Keys();

        var result = keys.Rebind(action, slot, key, out var other);

        Assert.True(expected == result, what);
        Assert.Equal(otherAction, other);
        Assert.Equal(mine, keys.Of(action));
        // Without another action there is nothing to compare, and the empty list in the case is
        // not looked at.
        if (otherAction is { } o)
        {
            Assert.Equal(theirs, keys.Of(o));
        }

        // Driving and menu actions are checked apart, since a key may serve once in each group, as
        // Enter does.
        foreach (var menu in new[] { false, true })
        {
            var used = InputBindings<Key>.Actions.Where(a => InputBindings<Key>.IsMenuAction(a) == menu).SelectMany(keys.Of).ToList();
            Assert.Equal(used.Count, used.Distinct().Count());
        }

        // Must hold after a refusal too, not only after a successful rebinding.
        Assert.All(InputBindings<Key>.Actions, a => Assert.NotEmpty(keys.Of(a)));
    }

    [Fact]
    public void ResetBringsTheDefaultsBackAndTheStoredFormRoundTrips()
    {
        var keys = Keys();
        keys.Rebind(InputActionType.Brake, 0, Key.B, out _);
        var stored = keys.ToStored();
        var copy = Keys();
        copy.FromStored(stored);
        // The copy started from the defaults, so B can only have come through the stored form,
        // while S is the untouched spare.
        Assert.Equal([Key.B, Key.S], copy.Of(InputActionType.Brake));

        keys.ResetToDefaults();
        Assert.Equal([Key.Down, Key.S], keys.Of(InputActionType.Brake));
    }
}
