/*
 * Ties the garage to the driving: upgrades are bought through the real screens, then the same
 * profile is driven in a DrivingScene and compared with a stock run. The garage game is disposed
 * before either drive, and only its profile is carried over. Both drives use the same car,
 * controls and number of frames, so the upgrades are what should separate the distances.
 */
using Kestova.Content.Tests.Driving;
using Kestova.Game.CrossPlatformInput;
using Kestova.Game.Core;
using Kestova.Game.Profile;
using Kestova.Game.Screens;
using Kestova.Game.UI;

namespace Kestova.Content.Tests.Garage;

/// <summary>Upgrades bought in the garage make the car faster the next time it drives.</summary>
public sealed class UpgradeDrivingTests
{
    [Fact]
    public void Speed_and_acceleration_bought_in_the_garage_carry_the_car_further_in_the_same_time()
    {
        CfgProfile profile;
        using (var game = new GameBoot())
        {
            game.ReachMainMenu();
            var hub = GameConfig.Instance;
            // With no test drive left, Play leads to the garage.
            hub.Profile.Variables.TestDriveTimeLeft = 0;
            hub.UnlockCar(1);
            hub.Profile.Variables.PickedCarId = 1;
            // Enough money that the buying loop does not stop early for lack of it.
            hub.Profile.Inventory.Currency1 = 1_000_000;
            game.Tap("Play");
            game.WaitFor(() => UisManager.Get<GarageScreen>().Car != null, "no car in the garage");
            game.Settle();
            game.Tap("Upgrades");
            game.Settle();
            foreach (var kind in new[] { "UpgradeSpeed", "UpgradeAcceleration" })
            {
                game.Tap(kind);
                game.Settle();
                // Buys level after level until the button is no longer shown, so the test need not
                // know how many levels there are.
                while (GameFinder.Shown("BuyCash"))
                {
                    game.Tap("BuyCash");
                    game.Confirm();
                }
            }

            profile = hub.Profile;
        }

        var owned = profile.GetCar(1)!;
        Assert.True(owned.SelectedUpgradeSpeed > 0 && owned.SelectedUpgradeAcceleration > 0);

        float stock = DistanceAtFullThrottle(null);
        float tuned = DistanceAtFullThrottle(profile);
        // The five per cent margin keeps a tiny difference from passing: a stock run of 100 m
        // needs more than 105 m.
        Assert.True(tuned > stock * 1.05f, $"stock {stock:F1} m, upgraded {tuned:F1} m in the same time");
    }

    /// <summary>Metres covered from a standstill in eight seconds with the accelerator held down.</summary>
    private static float DistanceAtFullThrottle(CfgProfile? profile)
    {
        using var s = new DrivingScene(carId: 1, withHub: true, prepare: hub =>
        {
            if (profile != null)
            {
                // Without a profile the hub keeps its own, which gives the stock run.
                hub.Profile = profile;
            }
        });
        var hub = s.Hub!;
        s.Car.ApplyUpgrades(hub.Cars.GetCarSetup(1)!, hub.Profile.GetCar(1));
        var start = s.Position;
        // 480 frames, eight seconds at 60 a second; counting frames rather than clock time keeps
        // both runs equal on a slow machine.
        for (int i = 0; i < 60 * 8; i++)
        {
            InputManager.SetAxis("Shift", 1);
            InputManager.SetAxis("Accelerate", 1);
            InputManager.SetAxis("Brake", 0);
            s.Host.RunFrame();
        }

        s.Release();
        // Straight-line distance, so any swerving shortens the result.
        return System.Numerics.Vector3.Distance(start, s.Position);
    }

    private static class GameFinder
    {
        public static bool Shown(string name) => GameBoot.FindShown(name) != null;
    }
}
