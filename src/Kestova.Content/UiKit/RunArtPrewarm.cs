using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.UI;
using Kestova.Game.Interface;
using Kestova.Game.UI;

namespace Kestova.Content.UiKit;

/// <summary>
/// While a level's start window waits for the player, the pictures of what the run shows next (the driving window
/// and its controls, pause, and the finish window with its reward icons) are handed to the renderer to be painted
/// and sent to the graphics card one a frame, so that none of it is done in the frame the drive starts, the car
/// parks or the finish window slides in. They are the pictures those windows would make on first use, at the sizes
/// they would ask for; only when they are made changes. Headless, where nothing is drawn, it does nothing.
/// </summary>
public sealed class RunArtPrewarm : Behaviour
{
    private UisWindow? _armedFor;

    protected override void Update()
    {
        if (!GameRuntime.Current.DrawsPictures || !UisManager.Exists || !UisManager.IsInitialized)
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
            Request();
        }
    }

    private static void Request()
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

        float scale = UisManager.CanvasScaleFactor;
        var seen = new HashSet<UisBaseObject>();
        foreach (var window in UisManager.Registered)
        {
            if (window is not (TimeAttackPlayWindow or PauseWindow or TimeAttackFinishWindow) || !seen.Add(window))
            {
                continue;
            }

            Request(window, scale);
            foreach (var widget in ((UisWindow)window).EnabledWidgets)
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
