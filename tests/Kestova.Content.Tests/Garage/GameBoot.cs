using Kestova.Content.Scenes;
using Kestova.Engine.Core;
using Kestova.Engine.Hosting;
using Kestova.Engine.Platform;
using Kestova.Engine.UI;
using Kestova.Game.Core;
using Kestova.Game.Profile;
using Kestova.Game.Screens;
using Kestova.Game.UI;

namespace Kestova.Content.Tests.Garage;

/// <summary>
/// The whole game booted headless from its first scene, as the program starts it, on a data folder of its own;
/// with helpers to wait for screens and to press on-screen elements by name.
/// </summary>
internal sealed class GameBoot : IDisposable
{
    public GameBoot(Action<string>? prepareFolder = null, RemoteConfigClient? remote = null, string? folder = null)
    {
        _ownsFolder = folder == null;
        Folder = folder ?? Directory.CreateTempSubdirectory("kestova-garage-").FullName;
        DataFolder.Override(Folder);
        prepareFolder?.Invoke(Folder);
        RemoteConfigClient.DefaultInstance = remote ?? new RemoteConfigClient(RemoteConfigSettings.LoadFromAssets(), Folder);
        Log.ResetErrorCount();
        Host = new HeadlessHost(1920, 1080).Boot(GameScenes.Intro, Setup);
    }

    private readonly bool _ownsFolder;

    public string Folder { get; }

    public HeadlessHost Host { get; }

    /// <summary>A garage with car 1 owned and picked, on its base page.</summary>
    public static GameBoot GarageWithFirstCar(ulong cash = 0, ulong gold = 0, Action<CfgProfile>? prepare = null)
    {
        var game = new GameBoot();
        game.ReachMainMenu();
        var hub = GameConfig.Instance;
        hub.Profile.Variables.TestDriveTimeLeft = 0;
        hub.UnlockCar(1);
        hub.Profile.Variables.PickedCarId = 1;
        hub.Profile.Inventory.Currency1 = cash;
        hub.Profile.Inventory.Currency2 = gold;
        prepare?.Invoke(hub.Profile);
        game.Tap("Play");
        game.WaitFor(() => UisManager.Get<GarageScreen>().Car != null && UisManager.Get<GarageScreen>().State == WidgetStateType.Visible, "the garage did not show the picked car");
        game.Settle();
        return game;
    }

    public static void Setup()
    {
        GameScenes.Register();
        Content.Scenes.Stages.StageScenes.Register();
        Content.Sound.GameSounds.Register();
        GameObjects.Create();
    }

    /// <summary>Runs until the main menu is shown and input is free.</summary>
    public void ReachMainMenu(int maxFrames = 900)
    {
        Assert.True(Host.RunUntil(() => UisManager.Exists && UisManager.CurrentScreen is MainMenuScreen { State: WidgetStateType.Visible } && !UisManager.BlockInput, maxFrames), "the main menu did not open");

        // A profile's first day brings the daily reward over the menu; these tests put it aside unclaimed.
        if (UisManager.CurrentWindow is Kestova.Game.Screens.Economy.DayByDayRewardWindow daily)
        {
            UisManager.Hide(daily);
            WaitFor(() => daily.State == WidgetStateType.Hidden && !UisManager.BlockInput, "the daily reward did not close");
            Settle();
        }
    }

    public void WaitFor(Func<bool> condition, string what, int maxFrames = 600)
        => Assert.True(Host.RunUntil(condition, maxFrames), what);

    /// <summary>Waits until nothing moves: no transition blocks input and every widget has settled.</summary>
    public void Settle(int maxFrames = 600)
        => WaitFor(() => !UisManager.BlockInput && !GameManager.LoadingCar && UisManager.Registered.All(w => w.State is WidgetStateType.Visible or WidgetStateType.Hidden), "the interface did not settle", maxFrames);

    /// <summary>Waits for the purchase confirmation and answers yes; the purchase then goes through as the window closes.</summary>
    public void Confirm()
    {
        WaitFor(() => UisManager.CurrentWindow is Game.Screens.Economy.ConfirmPaymentWindow { State: WidgetStateType.Visible } && !UisManager.BlockInput, "no confirmation was asked for");
        ((Game.Screens.Economy.ConfirmPaymentWindow)UisManager.CurrentWindow!).ConfirmPayment();
        Settle();
    }

    /// <summary>Presses and releases the left mouse button on the centre of the named, shown interface element (the top window's first).</summary>
    public void Tap(string name)
    {
        var target = FindShown(name) ?? throw new Xunit.Sdk.XunitException($"no shown element {name}; window {UisManager.CurrentWindow?.GetType().Name ?? "none"}, screen {UisManager.CurrentScreen?.GetType().Name}, widgets {string.Join(", ", UisManager.OpenedWidgets.Select(w => w.GetType().Name + ":" + w.State))}");
        Host.Input.PointerDown(0, target.ScreenCenter);
        Host.RunFrame();
        Host.Input.PointerUp(0);
        Host.RunFrame();
    }

    public static RectTransform? FindShown(string name)
    {
        IEnumerable<UisBaseObject> layers = UisManager.CurrentWindow is { } window
            ? [window]
            : UisManager.OpenedWidgets.Cast<UisBaseObject>().Prepend(UisManager.CurrentScreen).OfType<UisBaseObject>();
        return layers.Select(l => Search(l.Holder.Transform, name)).FirstOrDefault(r => r != null);

        static RectTransform? Search(Transform t, string name)
        {
            if (!t.SceneObject.ActiveInHierarchy)
            {
                return null;
            }

            if (t.SceneObject.Name == name && t is RectTransform r)
            {
                return r;
            }

            foreach (var child in t.Children)
            {
                if (Search(child, name) is { } found)
                {
                    return found;
                }
            }

            return null;
        }
    }

    /// <summary>Quits as the player does (the profile is saved) and waits for the save to reach the disk.</summary>
    public void Quit()
    {
        Host.Runtime.RequestQuit();
        Host.RunFrame();
        Host.Dispose();
    }

    public void Dispose()
    {
        Host.Dispose();
        RemoteConfigClient.DefaultInstance = null!;
        DataFolder.Override(TestDataFolder.Path);
        if (!_ownsFolder)
        {
            return;
        }

        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A save still closing; the temporary folder goes with the machine's clean-up.
        }
    }
}
