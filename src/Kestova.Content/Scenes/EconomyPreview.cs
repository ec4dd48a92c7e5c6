using Kestova.Content.Layouts;
using Kestova.Content.UiKit;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.Scenes;
using Kestova.Engine.UI;
using Kestova.Game.Localization;
using Kestova.Game.UI;

namespace Kestova.Content.Scenes;

/// <summary>
/// A developer scene that builds the economy group's windows over the skin's backdrop and opens
/// one of them, to look at it without playing up to it.
/// </summary>
public static class EconomyPreview
{
    public const string Name = "EconomyPreview";

    /// <summary>The class name of the window to open.</summary>
    public static string Window { get; set; } = "StoreWindow";

    /// <summary>Called on the opened window just before it shows (a page to turn to, a price to ask).</summary>
    public static Action<UisBaseObject>? Prepare { get; set; }

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build()
    {
        var camera = new SceneObject("UiCamera");
        var cam = camera.AddComponent<Camera>();
        cam.Clear = CameraClear.SolidColor;
        cam.BackgroundColor = Skin.Colors.BackgroundBottom;
        var back = UiFactory.Canvas("Backdrop", -10);
        Kit.Backdrop(back.Transform);
        var settingsHolder = new SceneObject("PreviewSettings");
        var settings = settingsHolder.AddComponent<PreviewSettings>();
        var root = UiLayouts.BuildInterface(cam, settings, l => l.Group == UiGroup.Economy);
        root.AddComponent<Opener>();
        Game.Services.AdsManager.Initialize();
        root.SetActive(true);
        Localizer.SetLanguage(Game.Core.GameConfig.Instance.Profile.Settings.Language.Language);
    }

    /// <summary>A request for each window that needs one: a price to confirm, a car short of cash, a level reached, an offer.</summary>
    private static void Sample(UisBaseObject window)
    {
        switch (window)
        {
            case Game.Screens.Economy.ConfirmPaymentWindow confirm:
                confirm.Prepare(12000, 0, null);
                break;
            case Game.Screens.Economy.ShortOnMoneyWindow shortOnMoney:
                Game.Core.GameConfig.Instance.Profile.Inventory.Currency2 = 80;
                shortOnMoney.Prepare(120000, 60, () => { });
                break;
            case Game.Screens.Economy.PlayerLevelUpWindow levelUp:
                Game.Core.GameConfig.Instance.Profile.Inventory.Level = 2;
                levelUp.ResetWindow(1, 2);
                break;
            case Game.Screens.Economy.StarterPackWindow offer:
                offer.PrepareWindow(Game.Services.CfgStarterPack.StarterPackType.Basic);
                break;
        }
    }

    private sealed class PreviewSettings : UisSettings
    {
    }

    private sealed class Opener : Behaviour
    {
        private static System.Collections.IEnumerator OpenPage(Game.Screens.Economy.StoreWindow store, string page)
        {
            while (store.State != WidgetStateType.Visible)
            {
                yield return null;
            }

            if (page == "cash")
            {
                store.CallOpenCurrency1();
            }
            else
            {
                store.CallOpenCurrency2();
            }
        }

        private bool _opened;

        protected override void Start()
        {
            var manager = SceneObject.GetComponent<UisManager>()!;
            manager.StartRoutine(manager.Initialize());
        }

        protected override void Update()
        {
            if (_opened || !UisManager.IsInitialized)
            {
                return;
            }

            _opened = true;
            var parts = Window.Split('/');
            var target = UisManager.Registered.FirstOrDefault(r => r.GetType().Name == parts[0]);
            if (target == null)
            {
                Log.Warning($"Economy preview: no window called {Window}.");
                return;
            }

            (Prepare ?? Sample)(target);
            if (target is Game.Screens.Economy.StarterPackWidget banner)
            {
                // The banner shows itself where its offer is valid: the starter pack needs a car.
                var hub = Game.Core.GameConfig.Instance;
                if (hub.Profile.Cars.Count == 0)
                {
                    hub.UnlockCar(1);
                }

                banner.PrepareAndShow(parts.Length > 1 && int.TryParse(parts[1], out var placement) ? (Game.Screens.Economy.StarterPackWidget.StarterPackType)placement : Game.Screens.Economy.StarterPackWidget.StarterPackType.Basic);
                return;
            }

            UisManager.Show(target);
            if (parts.Length > 1 && target is Game.Screens.Economy.StoreWindow store)
            {
                // "StoreWindow/cash" or "StoreWindow/gold": the page of packs.
                StartRoutine(OpenPage(store, parts[1]));
            }
        }
    }
}
