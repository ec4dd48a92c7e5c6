using System.Reflection;
using System.Runtime.CompilerServices;
using Kestova.Content.UiKit;
using Kestova.Engine.Core;
using Kestova.Engine.Text;
using Kestova.Game.Cars;
using Kestova.Game.Core;
using Kestova.Game.Profile;
using Kestova.Game.Services;
using Kestova.Game.UI;
using SkiaSharp;
using SkiaSharp.HarfBuzz;
using Svg.Skia;

namespace Kestova;

/// <summary>
/// Work the start would otherwise do on the main thread, begun on worker threads as the program starts so it runs
/// while the window opens and the first scene is built: the sounds, the design data the game state reads first (the
/// main thread finds it read, or waits for the read under way), the interface's layouts and the menu's backdrop,
/// then, on a thread of its own, the profile's document reader and writer, the fonts, the interface's bound
/// properties and one pass through the text shaper and the picture rasteriser, so their code is compiled before
/// the first frame needs it, and last, once the first screen takes input, the game's own code. Nothing here changes what the game does: each step only
/// fills a cache the main thread would fill itself, and a step that fails is simply left to the main thread.
/// </summary>
internal static class StartupWarmup
{
    /// <summary>How long after the start the game's own code is compiled at the latest.</summary>
    private static readonly TimeSpan CodeWarmupLatest = TimeSpan.FromSeconds(4);

    /// <summary>
    /// Starts the work, in the order the start needs it (the sounds, then the design data, then what the first frame
    /// builds and paints); what only saves time later runs on one thread of its own, so that it does not crowd out
    /// the rest on a busy machine. Without a window only what the start itself needs is read ahead. Returns at once.
    /// </summary>
    public static void Start(bool drawing)
    {
        Content.Sound.GameSounds.Prepare();
        _ = Task.Run(() => Guarded(() => CfgStatic.LoadFromAssets()));
        _ = Task.Run(() => Guarded(() => CfgCars.Load()));
        _ = Task.Run(() => Guarded(() => CfgStarterPack.LoadAll()));
        _ = Task.Run(() => Guarded(() => StorePriceTable.Load()));
        _ = Task.Run(() => Guarded(() => _ = Content.Layouts.UiLayouts.All));
        if (!drawing)
        {
            // Without a window nothing is painted or drawn, and the rest would only crowd the main thread.
            return;
        }

        Content.Art.MenuArt.PaintAhead();

        // The pictures of the stage picker and the driving controls are painted as their layouts are built, in the
        // first frame: painted here first, the layouts find them ready.
        _ = Task.Run(() => Guarded(PaintGameplayArt));
        var later = new Thread(() =>
        {
            Guarded(() => Serializer.WarmUpInBackground(CfgProfile.Sample).Wait());
            Guarded(WarmText);
            Guarded(WarmPictures);
            Guarded(WarmBindings);
            // Not to compete with the start itself: once the first screen takes input (a developer scene shows none).
            StartupReport.Instance.TakesInput.Wait(CodeWarmupLatest);
            Guarded(WarmCode);
        })
        {
            IsBackground = true,
            Name = "Start-up warm-up",
        };
        later.Start();
    }

    private static void PaintGameplayArt()
    {
        for (int stage = 1; stage <= 4; stage++)
        {
            _ = Content.Art.GameplayArt.Stage(stage);
        }

        for (int trophy = 0; trophy <= 3; trophy++)
        {
            _ = Content.Art.GameplayArt.Trophy(trophy);
        }

        _ = Content.Art.GameplayArt.Lock;
        _ = Content.Art.GameplayArt.Wheel;
        _ = Content.Art.GameplayArt.Accelerator;
        _ = Content.Art.GameplayArt.Brake;
        _ = Content.Art.GameplayArt.ShifterGate;
        _ = Content.Art.GameplayArt.ShifterLever;
        _ = Content.Art.GameplayArt.CameraPad;
        _ = Content.Art.GameplayArt.CameraArrows;
        _ = Content.Art.GameplayArt.TiltKnob;
    }

    private static void WarmText()
    {
        FontLibrary.DiscoverAll();
        using var typeface = SKTypeface.CreateDefault();
        using var shaper = new SKShaper(typeface);
        using var font = new SKFont(typeface, 32);
        using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White };
        using var surface = SKSurface.Create(new SKImageInfo(256, 64));
        _ = shaper.Shape("Kestova 12:34", font);
        surface.Canvas.DrawShapedText(shaper, "Kestova 12:34", 4, 40, SKTextAlign.Left, font, paint);
    }

    private static void WarmPictures()
    {
        using var svg = new SKSvg();
        using var surface = SKSurface.Create(new SKImageInfo(64, 64));
        if (svg.FromSvg(Icons.Source(Icon.Cash)) is { } picture)
        {
            surface.Canvas.DrawPicture(picture);
        }

        using var path = new SKPath();
        path.AddRoundRect(new SKRoundRect(new SKRect(4, 4, 60, 60), 8));
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 64), [SKColors.White, SKColors.Black], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        surface.Canvas.DrawPath(path, paint);
        using var image = surface.Snapshot();
        using var pixels = image.PeekPixels();
    }

    /// <summary>The interface's bindable models read their properties through compiled getters: compile them all now.</summary>
    private static void WarmBindings()
    {
        foreach (var assembly in new[] { typeof(BindableModel).Assembly, typeof(Icons).Assembly })
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.IsSubclassOf(typeof(BindableModel)) && !type.IsAbstract && !type.ContainsGenericParameters)
                {
                    _ = PropertyGetters.For(type);
                }
            }
        }
    }

    /// <summary>
    /// Compiles every method of the game's own assemblies before its first call: the first run, the first finish
    /// with its rewards and achievements, the first pause or level change would otherwise each compile a hundred
    /// methods or more in one frame. Compiling runs nothing, not even a static constructor.
    /// </summary>
    private static void WarmCode()
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        Assembly[] assemblies = [typeof(GameRuntime).Assembly, typeof(GameConfig).Assembly, typeof(Icons).Assembly, typeof(Engine.Raylib.WindowHost).Assembly, typeof(StartupWarmup).Assembly];
        foreach (var assembly in assemblies)
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.ContainsGenericParameters)
                {
                    continue;
                }

                foreach (var method in type.GetMethods(all).Concat<MethodBase>(type.GetConstructors(all)))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters || (method.Attributes & MethodAttributes.PinvokeImpl) != 0
                        || (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0)
                    {
                        continue;
                    }

                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    }
                    catch (Exception ex) when (ex is ArgumentException or TypeLoadException or BadImageFormatException or MissingMemberException or NotSupportedException)
                    {
                        // That one compiles on its first call, as it would have anyway.
                    }
                }
            }
        }
    }

    private static void Guarded(Action work)
    {
        try
        {
            work();
        }
        catch (Exception ex)
        {
            Log.Info($"Start-up: a warm-up step was left to the main thread ({ex.GetBaseException().Message}).");
        }
    }
}
