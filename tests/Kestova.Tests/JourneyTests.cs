/*
 * Runs the program twice on one data folder: a short start that creates the profile, then a
 * scripted visit to the garage. Between the runs the test opens the encrypted profile, sets the
 * cash to a known sum and writes it back. Afterwards it reads the profile again and checks the
 * car, the upgrade, the paint and the exact balance. Read and Write must mirror each other's byte
 * format, or the program could not load the edited profile.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Xml.Linq;
using Kestova.Game.Cars;
using Kestova.Game.Profile;

namespace Kestova.Tests;

/// <summary>A player's first visit to the garage, played as a script against the real program.</summary>
public class JourneyTests
{
    [Fact]
    public void A_new_player_reaches_the_garage_takes_the_first_car_buys_an_upgrade_and_a_colour_and_keeps_them()
    {
        var data = Path.Combine(ProgramRun.TempFolder(), "data");

        // A first start makes the profile; the player then has savings, as after a few runs.
        var (exit, _, errors) = ProgramRun.Run(["--headless", "--frames", "10", "--data-dir", data]);
        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        var profile = Path.Combine(data, "profile.dat");
        var root = Read(profile);
        root.Element("inv")!.SetAttributeValue("c1", "50000");
        Write(profile, root);

        var car = CfgCars.Load()!.GetCarSetup(1)!;
        // The car's default colour is passed over, so the paint has to be bought and its id in the
        // profile proves the purchase.
        var colour = CfgCars.Load()!.CarColors.First(c => c.Id != car.DefaultColorId);
        // The payment window is confirmed when its layout exists; otherwise the script just waits,
        // as a step for a window that can't open would fail the run.
        bool confirms = Content.Layouts.UiLayouts.Find("ConfirmPaymentWindow") != null;
        string[] confirm = confirms ? ["wait-for window ConfirmPaymentWindow 10", "wait 0.5", "click Yes", "wait 1"] : ["wait 0.5"];
        var script = Path.Combine(data, "..", "journey.txt");
        File.WriteAllLines(script,
        [
            .. ProgramRun.ClaimFirstDailyReward,
            .. ProgramRun.TestDriveToFirstCar,
            "wait 2",
            "click Upgrades",
            "wait 1.5",
            "click BuyCash",
            .. confirm,
            "back",
            "wait 1",
            "click Customization",
            "wait 1",
            "click Paint",
            "wait 1.5",
            "click PickButton_" + colour.Id.ToString(CultureInfo.InvariantCulture),
            "wait 0.5",
            "click BuyCash",
            .. confirm,
            "expect text Unlocked",
            "quit",
        ]);
        (exit, _, errors) = ProgramRun.Run(["--headless", "--data-dir", data, "--script", script]);
        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        Assert.DoesNotContain("[Error]", errors);

        root = Read(profile);
        Assert.Equal("1", root.Element("var")!.Element("pcsn")!.Value);
        var owned = Assert.Single(root.Element("cs")!.Elements("c"));
        Assert.Equal("1", owned.Attribute("id")!.Value);
        Assert.Equal("1", owned.Attribute("sus")!.Value);
        Assert.Equal(colour.Id.ToString(CultureInfo.InvariantCulture), owned.Attribute("scol")!.Value);
        // Splitting at the commas compares whole ids, so id 1 is not found inside 11.
        Assert.Contains(colour.Id.ToString(CultureInfo.InvariantCulture), owned.Attribute("ccol")!.Value.Split(','));
        // Index 1 is the step that takes the upgrade to level 1, matching the "sus" value above.
        // If both purchases cost 2,000 together, the balance must be 49,000.
        ulong paid = (ulong)(car.UpgradeSpeed[1].CostCur1 + colour.CostCur1);
        // 50,000 saved, 1,000 more from the first day's daily reward, less the upgrade and the paint.
        Assert.Equal((50000UL + 1000UL - paid).ToString(CultureInfo.InvariantCulture), root.Element("inv")!.Attribute("c1")!.Value);
    }

    private static (string Key, string Iv) Keys()
    {
        using var keys = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "config", "static.json")));
        return (keys.RootElement.GetProperty("SecretKey").GetString()!, keys.RootElement.GetProperty("SecretIv").GetString()!);
    }

    private static XElement Read(string path)
    {
        var (key, iv) = Keys();
        var xml = Encryption.Decrypt(File.ReadAllBytes(path), key, iv);
        // The first three bytes are the UTF-8 byte order mark that Write puts there; left in, it
        // would become a character before the root element and the parser would reject it.
        return XDocument.Parse(Encoding.UTF8.GetString(xml, 3, xml.Length - 3)).Root!;
    }

    private static void Write(string path, XElement root)
    {
        var (key, iv) = Keys();
        var bytes = Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes(root.ToString(SaveOptions.DisableFormatting))).ToArray();
        File.WriteAllBytes(path, Encryption.Encrypt(bytes, key, iv));
        // No backup of the earlier profile stays beside the edited one. Delete does nothing when
        // the file is absent.
        File.Delete(path + ".bak");
    }
}
