using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.UI;
using Kestova.Game.Interface;
using Kestova.Game.UI;

namespace Kestova.Content.UiKit;

/// <summary>
/// Hands pictures the player is about to see to the renderer ahead of time, to be painted and sent to the graphics
/// card one a frame in frames with little else to do: while the game starts behind its loading picture, those of
/// the main menu and of the daily reward window over it; while a level's start window waits for the player, those
/// of what the run shows next (the driving window and its controls, pause, and the finish window with its reward
/// icons), so that none of it is done in the frame the menu slides in, the drive starts, the car parks or the
/// finish window opens; the labels of the driving window, its toolbar and controls and of the pause window are drawn
/// ahead then as well. They are the pictures those windows would make on first use, at the sizes they would ask for;
/// only when they are made changes. Headless, where nothing is drawn, it does nothing.
/// </summary>
public sealed class ArtPrewarm : Behaviour
{
    private UisWindow? _armedFor;

    private bool _menuRequested;

    private bool _laidOut;

    protected override void Update()
    {
        if (!GameRuntime.Current.DrawsPictures || !UisManager.Exists)
        {
            return;
        }

        // While the game starts behind its loading picture: the main menu and the daily reward window over it. This
        // starts once the interface has been laid out (the icons' sizes are known), with the interface's set-up,
        // whose first half second waits on the clock: the pictures sent in those frames do not make the start longer.
        if (!_menuRequested && UisManager.CurrentScreen is null)
        {
            if (!_laidOut)
            {
                _laidOut = true;
                return;
            }

            _menuRequested = true;
            RequestAll(w => w is Game.Screens.MainMenuScreen or Game.Screens.Economy.DayByDayRewardWindow);
        }

        if (!UisManager.IsInitialized)
        {
            return;
        }

        var window = UisManager.CurrentWindow;
        if (window is not TimeAttackStartWindow)
        {
            _armedFor = null;
            return;
        }

        if (_armedFor != window)
        {
            _armedFor = window;
            RequestRun();
        }
    }

    private static void RequestRun()
    {
        foreach (var icon in new[] { Icon.Cash, Icon.Gold, Icon.Fuel, Icon.Experience })
        {
            UploadAhead.Request(Icons.Sprite(icon, 96).Texture);
        }

        // The driving controls, shown when the drive starts.
        foreach (var sprite in new[] { Art.GameplayArt.Wheel, Art.GameplayArt.Accelerator, Art.GameplayArt.Brake, Art.GameplayArt.ShifterGate, Art.GameplayArt.ShifterLever, Art.GameplayArt.CameraPad, Art.GameplayArt.CameraArrows, Art.GameplayArt.TiltKnob })
        {
            UploadAhead.Request(sprite.Texture);
        }

        RequestAll(w => w is TimeAttackPlayWindow or PauseWindow or TimeAttackFinishWindow);

        // Their texts too, where they do not depend on the run (the finish window draws its own once the run ends):
        // the run's toolbar has the level's goal by now, and its clock stands at nought.
        UisManager.Get<TimeAttackPlayWindow>().DrawLabelsAhead();
        UisManager.Get<ToolbarTimeAttackWidget>().DrawLabelsAhead();
        UisManager.Get<GameControllersWidget>().DrawLabelsAhead();
        UisManager.Get<PauseWindow>().DrawLabelsAhead();

        // The parked cars a restart or the next level may draw.
        Models.ParkedCars.BuildAhead();
    }

    /// <summary>The pictures of the screens and windows picked, and of the widgets they open with them.</summary>
    private static void RequestAll(Func<UisBaseObject, bool> pick)
    {
        float scale = UisManager.CanvasScaleFactor;
        var seen = new HashSet<UisBaseObject>();
        foreach (var ui in UisManager.Registered)
        {
            if (!pick(ui) || !seen.Add(ui))
            {
                continue;
            }

            Request(ui, scale);
            var widgets = ui switch
            {
                UisWindow w => w.EnabledWidgets,
                UisScreen s => s.EnabledWidgets,
                _ => [],
            };
            foreach (var widget in widgets)
            {
                if (seen.Add(widget))
                {
                    Request(widget, scale);
                }
            }
        }
    }

    private static void Request(UisBaseObject ui, float scale)
    {
        foreach (var image in ui.GetComponentsInChildren<Image>(includeInactive: true))
        {
            if (image is IconImage icon)
            {
                UiRect r = icon.RectTransform.Rect;
                if (r.Width > 0 && r.Height > 0)
                {
                    UploadAhead.Request(Icons.Sprite(icon.Icon, Math.Min(r.Width, r.Height) * scale).Texture);
                }
            }
            else
            {
                UploadAhead.Request(image.Sprite?.Texture);
            }
        }
    }
}
