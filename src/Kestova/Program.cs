/*
 * Turns the command line into one options record, checks it, then runs the game in a headless host
 * or a window and hands back the exit code. Main declares the options and passes their values to
 * Run, which picks the first scene and boots a host. The host is given Setup as a callback, which
 * registers the scenes and loads the game's state. Several choices travel through static members
 * rather than arguments, so they have to be written before Boot. The exit code is 1 for a bad
 * option, 2 when no window can open, 4 for a data folder problem, and otherwise comes from
 * ScriptDriver.
 */
using System.CommandLine;
using Kestova.Content.Driver;
using Kestova.Content.Scenes;
using Kestova.Engine.Core;
using Kestova.Engine.Hosting;
using Kestova.Engine.Platform;
using Kestova.Engine.Raylib;

namespace Kestova;

public static class Program
{
    public static int Main(string[] args)
    {
        // The start-up's clock starts here (its report also counts the time the runtime took to get here).
        StartupMarks.Sink = StartupReport.Instance.Mark;
        // Warm-up begins before any parsing, so the headless choice is read from the raw
        // arguments, by exact text.
        StartupWarmup.Start(drawing: !args.Contains("--headless"));
        var headless = new Option<bool>("--headless") { Description = "Run the game loop without a window or sound." };
        // Nullable, so that leaving the option out (null, no limit) differs from a number; Run
        // refuses numbers below 1.
        var frames = new Option<int?>("--frames") { Description = "Run this many frames, then quit cleanly.", HelpName = "N" };
        var screenshot = new Option<string?>("--screenshot") { Description = "With --frames: save the last frame as a PNG.", HelpName = "PATH" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Keep the profile and settings in this folder.", HelpName = "DIR" };
        var lang = new Option<string?>("--lang") { Description = "Start in this language (for example pl-PL) instead of the system's.", HelpName = "CODE" };
        var testScene = new Option<bool>("--test-scene") { Description = "Open a stage straight away with a car on a level, driven by the keyboard or a gamepad." };
        // The default makes GetValue return 1 even when the option is not typed, so the car
        // gallery has to ask separately whether it was given.
        var car = new Option<int>("--car") { Description = "With --test-scene: the car's id.", HelpName = "ID", DefaultValueFactory = _ => 1 };
        var stage = new Option<int>("--stage") { Description = "With --test-scene: the stage, 1 to 4.", HelpName = "S", DefaultValueFactory = _ => 1 };
        var level = new Option<int>("--level") { Description = "With --test-scene: the level (0 for Free Ride).", HelpName = "L", DefaultValueFactory = _ => 1 };
        var bare = new Option<bool>("--bare") { Description = "With --test-scene: the run alone, without the game screen and its windows (to look at a stage)." };
        var autopilot = new Option<bool>("--autopilot") { Description = "With --test-scene: the level's scripted drive parks the car." };
        var measure = new Option<bool>("--measure-frames") { Description = "With --frames: run uncapped and log the median and 95th-percentile frame time, draw calls and triangles." };
        var carGallery = new Option<bool>("--car-gallery") { Description = "Show every car on a showroom floor with its thumbnail (with --car: that car close up)." };
        var noSmoothing = new Option<bool>("--no-anti-aliasing") { Description = "Draw the 3D picture without the edge-smoothing pass." };
        var uiGallery = new Option<bool>("--ui-gallery") { Description = "Show every interface element and a label per language instead of the game." };
        var screen = new Option<string?>("--screen") { Description = "Open this screen or window (its class name) once the first screen is up, over whatever window that screen opened.", HelpName = "NAME" };
        var uiDump = new Option<string?>("--ui-dump") { Description = "On quitting, write what is on screen (screen, windows, widgets, labels, buttons) as JSON.", HelpName = "PATH" };
        var script = new Option<string?>("--script") { Description = "Play a script of steps (see the README); a failed step ends with exit code 3.", HelpName = "FILE" };
        var frameStats = new Option<string?>("--frame-stats") { Description = "Write a CSV line per frame: the time of each phase, draw calls, triangles and bytes allocated.", HelpName = "PATH" };
        // Needs a lower-case x between two whole numbers, at least 320 wide and 240 high; any
        // other text leaves the window at its default size.
        var windowSize = new Option<string?>("--window-size") { Description = "Open the window at this size, for example 1920x1080.", HelpName = "WxH" };
        var quality = new Option<int?>("--quality") { Description = "Draw at this graphics quality for the run, 0 (fastest) to 2 (finest), whatever the settings say.", HelpName = "N" };
        var servicePreview = new Option<string?>("--service-preview") { Description = "Show a sample of a service's own screen over the game: " + Game.Services.ServicePreview.Kinds + ".", HelpName = "KIND" };

        // Later options (--test-scene with --car, --stage and --level, --autopilot, --ui-gallery)
        // are declared here and read into LaunchOptions below.
        var root = new RootCommand("Kestova, a 3D car-parking game.") { headless, frames, screenshot, dataDir, lang, uiGallery, testScene, car, stage, level, bare, autopilot, screen, uiDump, script, measure, carGallery, noSmoothing, servicePreview, windowSize, frameStats, quality };
        // The action runs only once parsing has succeeded, so Run never sees a malformed number.
        // An option added above must also join the root command's list and be copied here, or its
        // value does not reach Run.
        root.SetAction(parse => Run(new LaunchOptions
        {
            Headless = parse.GetValue(headless),
            Frames = parse.GetValue(frames),
            ScreenshotPath = parse.GetValue(screenshot),
            DataDir = parse.GetValue(dataDir),
            Language = parse.GetValue(lang),
            UiGallery = parse.GetValue(uiGallery),
            TestScene = parse.GetValue(testScene),
            CarId = parse.GetValue(car),
            StageId = parse.GetValue(stage),
            LevelId = parse.GetValue(level),
            Autopilot = parse.GetValue(autopilot),
            Bare = parse.GetValue(bare),
            Screen = parse.GetValue(screen),
            UiDumpPath = parse.GetValue(uiDump),
            ScriptPath = parse.GetValue(script),
            MeasureFrames = parse.GetValue(measure),
            CarGallery = parse.GetValue(carGallery),
            NoAntiAliasing = parse.GetValue(noSmoothing),
            CarGalleryCar = parse.GetResult(car) is { Implicit: false } ? parse.GetValue(car) : 0,
            ServicePreview = parse.GetValue(servicePreview),
            WindowSize = parse.GetValue(windowSize),
            FrameStatsPath = parse.GetValue(frameStats),
            Quality = parse.GetValue(quality),
        }));

        // Invoke calls the action and returns Run's result as the process exit code; for a parse
        // error it prints the error and returns a non-zero code itself.
        return root.Parse(args).Invoke();
    }

    /// <summary>What the command line asked for.</summary>
    internal sealed record LaunchOptions
    {
        public bool Headless { get; init; }

        public int? Frames { get; init; }

        public string? ScreenshotPath { get; init; }

        public string? DataDir { get; init; }

        public string? Language { get; init; }

        public bool UiGallery { get; init; }

        public bool TestScene { get; init; }

        public int CarId { get; init; } = 1;

        public int StageId { get; init; } = 1;

        public int LevelId { get; init; } = 1;

        public bool Autopilot { get; init; }

        public bool Bare { get; init; }

        public string? Screen { get; init; }

        /// <summary>
        /// Takes two forms: a plain kind is opened by Setup over the game, while one starting with
        /// "ui:" makes FirstScene choose the economy preview scene.
        /// </summary>
        public string? ServicePreview { get; init; }

        public string? WindowSize { get; init; }

        public string? UiDumpPath { get; init; }

        public string? ScriptPath { get; init; }

        public string? FrameStatsPath { get; init; }

        public bool MeasureFrames { get; init; }

        public bool CarGallery { get; init; }

        /// <summary>
        /// Zero unless --car was really typed: --car-gallery alone gives CarId 1 but 0 here, and
        /// adding --car 7 gives 7 in both.
        /// </summary>
        public int CarGalleryCar { get; init; }

        public bool NoAntiAliasing { get; init; }

        public int? Quality { get; init; }
    }

    /// <summary>
    /// Checks come first and return before any host exists, so a bad option costs no window. The
    /// static settings follow, then one of two branches, headless or windowed, which boot and run
    /// in the same order.
    /// </summary>
    internal static int Run(LaunchOptions options)
    {
        // Null does not match this pattern, so a run without --frames passes; 0 and negative
        // numbers are refused.
        if (options.Frames is < 1)
        {
            Console.Error.WriteLine("--frames needs a number of frames of 1 or more.");
            return 1;
        }

        if (options.ScreenshotPath is not null && options.Frames is null)
        {
            Console.Error.WriteLine("--screenshot needs --frames: the last of those frames is saved.");
            return 1;
        }

        // The range counts only for the test scene: --stage 5 ends with code 1 there and is
        // ignored otherwise.
        if (options.TestScene && options.StageId is < 1 or > 4)
        {
            Console.Error.WriteLine("--stage must be 1 to 4.");
            return 1;
        }

        if (options.Quality is < 0 or > 2)
        {
            Console.Error.WriteLine("--quality must be 0, 1 or 2.");
            return 1;
        }

        // The override precedes the Problem() check, so that the check is made with the requested
        // folder in place.
        if (options.DataDir is not null)
        {
            DataFolder.Override(options.DataDir);
        }

        if (DataFolder.Problem() is { } folderProblem)
        {
            Console.Error.WriteLine(folderProblem);
            return 4;
        }

        if (options.Language is not null)
        {
            // The language stands in for the system's, and a new profile starts in it as it is.
            Platform.OverrideLanguage(options.Language);
            Game.Core.GameConfig.StartLanguage = options.Language;
        }

        // Success can still leave the driver null, hence the null checks below; on failure the
        // driver's own exit code is passed on.
        if (!ScriptDriver.TryCreate(options.Screen, options.ScriptPath, options.UiDumpPath, out var driver, out var exitCode))
        {
            return exitCode;
        }

        // Besides returning a name, this call writes the options into the chosen scene's static
        // members, so it has to come before Boot.
        var firstScene = FirstScene(options);
        Engine.Rendering.RenderSettings.AntiAliasing = !options.NoAntiAliasing;
        if (options.Quality is { } q)
        {
            // Set before Boot, and so before Setup loads the desktop settings; the flag marks the
            // value as fixed for this run.
            Engine.Rendering.RenderSettings.Quality = q;
            Engine.Rendering.RenderSettings.QualityFixed = true;
        }

        // Setup receives only the scene name, so the preview kind reaches it through this static
        // field.
        _servicePreview = options.ServicePreview;
        if (options.Headless)
        {
            if (options.ScreenshotPath is not null)
            {
                Console.Error.WriteLine("--screenshot needs a window; it is ignored with --headless.");
            }

            using var host = new HeadlessHost();
            // May be null, which a using declaration accepts, so no branch is needed for the
            // disposal.
            using var stats = FrameStatsFor(options);
            host.FrameStats = stats;
            QuitOnInterrupt(host.Runtime);
            host.Runtime.AddSystem(StartupReport.Instance);
            if (stats is not null)
            {
                host.Runtime.AddSystem(new FrameNotes());
            }

            host.Boot(firstScene, () => Setup(firstScene));
            StartupReport.Instance.Mark("first scene built");
            if (driver is not null)
            {
                // Only a script ends the run by itself; a driver made without one leaves the
                // length to --frames or a quit request.
                driver.QuitWhenDone = options.ScriptPath is not null;
                driver.Attach(host.Runtime);
            }

            if (options.Frames is { } n)
            {
                host.RunFrames(n);
            }
            else
            {
                // Without a frame count the loop lasts until something asks to quit, for example
                // Ctrl+C through QuitOnInterrupt.
                while (!host.Runtime.QuitRequested)
                {
                    host.RunFrame();
                }
            }

            // Disposed by hand so that the host has shut down, with the statistics recorder still
            // open, before the driver's result is read. The using declaration disposes it again on
            // leaving the block, so Dispose must tolerate a second call.
            host.Dispose();
            return ScriptDriver.Result(driver);
        }

        if (WindowHost.DisplayProblem() is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }

        // Declared outside the try so that the catch covers only opening the window, not errors
        // raised while the game runs.
        WindowHost window;
        try
        {
            (int Width, int Height)? size = options.WindowSize?.Split('x') is [var w, var h] && int.TryParse(w, out var width) && int.TryParse(h, out var height) && width >= 320 && height >= 240
                ? (width, height)
                : null;
            // The pattern matches only when a size was parsed: 1920x1080 gives (1920, 1080), while
            // 300x200 is too small, stays null and takes the default constructor.
            window = size is var (sw, sh) ? new WindowHost(sw, sh) : new WindowHost();

            // A size asked for on the command line wins over the one the settings file remembers.
            window.Runtime.Display.LaunchSize = size is not null;
        }
        catch (InvalidOperationException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 2;
        }

        // Declared before the window's using block, so the recorder outlives the window and is
        // disposed after it.
        using var windowStats = FrameStatsFor(options);
        using (window)
        {
            window.FrameStats = windowStats;
            QuitOnInterrupt(window.Runtime);
            StartupReport.Instance.Mark("window open");
            window.Runtime.AddSystem(StartupReport.Instance);
            if (windowStats is not null)
            {
                window.Runtime.AddSystem(new FrameNotes());
            }

            window.Boot(firstScene, () => Setup(firstScene));
            StartupReport.Instance.Mark("first scene built");
            if (driver is not null)
            {
                // Only the windowed branch gives the driver a way to save pictures; it must be in
                // place before Run starts the frames.
                driver.Screenshot = window.SaveScreenshot;
                driver.Attach(window.Runtime);
            }

            window.Timings = options.MeasureFrames ? new FrameTimings() : null;
            window.Run(options.Frames, options.ScreenshotPath);
            // The count is tested because a run closed before its first timed frame has nothing to
            // summarise.
            if (window.Timings is { Count: > 0 } timings)
            {
                Log.Info(timings.Summary());
            }

            // The check on FramesDrawn also prevents dividing by zero. As an example, 250 ms of
            // work over 100 frames logs 2.50 ms.
            if (options.Frames is not null && window.FramesDrawn > 0)
            {
                Log.Info($"{window.FramesDrawn} frames, {window.TotalWorkTime.TotalMilliseconds / window.FramesDrawn:F2} ms of work per frame on average.");
            }
        }

        // Read after the using block, so the window is already disposed when the result is taken.
        return ScriptDriver.Result(driver);
    }

    /// <summary>
    /// Returns null both when no path was given and when the file cannot be opened, so a bad path
    /// costs the statistics but not the run. The caller owns the recorder and disposes it.
    /// </summary>
    private static FrameStatsRecorder? FrameStatsFor(LaunchOptions options)
    {
        if (options.FrameStatsPath is null)
        {
            return null;
        }

        try
        {
            return new FrameStatsRecorder(options.FrameStatsPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"--frame-stats: cannot write {options.FrameStatsPath}: {ex.Message}");
            return null;
        }
    }

    /// <summary>Ctrl+C ends the game after the current frame, so it still saves on the way out.</summary>
    private static void QuitOnInterrupt(GameRuntime runtime)
    {
        Console.CancelKeyPress += (_, e) =>
        {
            // Without this the runtime would end the process as soon as the handler returns, and
            // the loop could not finish its frame. The handler stays registered, so pressing
            // Ctrl+C again only repeats the request.
            e.Cancel = true;
            runtime.RequestQuit();
        };
    }

    /// <summary>
    /// Written by Run before Boot and read by Setup; null when no preview was asked for.
    /// </summary>
    private static string? _servicePreview;

    /// <summary>Registers the scenes and adds the game's systems; runs once per host.</summary>
    private static void Setup(string firstScene)
    {
        GameScenes.Register();
        UiGallery.Register();
        Content.Scenes.CarGallery.Register();
        TestScene.Register();
        Content.Scenes.Stages.StageScenes.Register();
        Content.Sound.GameSounds.Register();

        // The game's state lives from here to the end. The normal start loads the profile in the
        // menu scene's start-up; the developer starts load it here. It is saved on quit.
        Game.Core.GameObjects.Create();
        // Removing the handler first keeps it subscribed once even if Setup runs for a second
        // host; removing one that is not there does nothing.
        Game.Scenes.MenuSceneManager.FirstScreenOpened -= StartupReport.Instance.ScreenAsked;
        Game.Scenes.MenuSceneManager.FirstScreenOpened += StartupReport.Instance.ScreenAsked;
        if (firstScene != GameScenes.Intro)
        {
            Game.Core.GameConfig.LoadProfile();
        }

        Game.Core.DesktopSettings.Load();
        Content.Scenes.EconomyPreview.Register();
        // The "ui:" kinds are skipped here because FirstScene has already turned them into a
        // scene. An unknown kind only prints a message, and the game goes on.
        if (_servicePreview is not null && !_servicePreview.StartsWith("ui:", StringComparison.Ordinal) && !Game.Services.ServicePreview.Open(_servicePreview))
        {
            Console.Error.WriteLine($"--service-preview: unknown kind '{_servicePreview}' (known: {Game.Services.ServicePreview.Kinds}).");
        }
    }

    /// <summary>The scene the game opens with: the intro, or the developer scenes the options ask for.</summary>
    private static string FirstScene(LaunchOptions options)
    {
        // The order of these tests settles which option wins when several are given: test scene,
        // "ui:" preview, car gallery, interface gallery, then the intro.
        if (options.TestScene)
        {
            TestScene.CarId = options.CarId;
            TestScene.StageId = options.StageId;
            TestScene.LevelId = options.LevelId;
            TestScene.Autopilot = options.Autopilot;
            TestScene.WithWindows = !options.Bare;
            // When --screen names something to open, the scene leaves out its own game screen.
            TestScene.OpenGameScreen = options.Screen is null;
            return TestScene.Name;
        }

        if (options.ServicePreview is { } preview && preview.StartsWith("ui:", StringComparison.Ordinal))
        {
            // Cuts off the three characters of "ui:", so "ui:Shop" selects the window "Shop".
            Content.Scenes.EconomyPreview.Window = preview[3..];
            return Content.Scenes.EconomyPreview.Name;
        }

        if (options.CarGallery)
        {
            Content.Scenes.CarGallery.CarId = options.CarGalleryCar;
            return Content.Scenes.CarGallery.Name;
        }

        // Returning anything but the intro also makes Setup load the profile itself, since the
        // menu's start-up is not relied on then.
        return options.UiGallery ? UiGallery.Name : GameScenes.Intro;
    }
}
