/*
 * Plays scripted sessions against the real program and checks what it leaves in its data folder.
 * Small JSON files placed there beforehand steer the sandbox store, the promotion videos and the
 * game services. A test runs the program one or more times on the same folder, requires exit code
 * 0, and then looks at the error output or the decrypted profile. Read and Write share the keys
 * from the config file, so a test can also change a profile between two runs.
 */
using System.Text.Json;
using System.Xml.Linq;
using Kestova.Game.Profile;

namespace Kestova.Tests;

/// <summary>Buying in the store and refuelling for a video, played as scripts against the real program.</summary>
public class EconomyJourneyTests
{
    [Fact]
    public void The_store_opens_from_the_toolbar_and_a_gold_pack_bought_in_the_sandbox_store_adds_its_gold()
    {
        var data = Path.Combine(ProgramRun.TempFolder(), "data");
        Directory.CreateDirectory(data);

        // The sandbox store's sheet answers "buy" by itself, as a player pressing it would.
        File.WriteAllText(Path.Combine(data, "sandbox-store.json"), "{ \"SheetAnswer\": \"confirm\" }");
        var script = Script(data, "store.txt",
            "wait-for screen MainMenuScreen 30",
            "wait 1",
            "wait-for window DayByDayRewardWindow 10",
            "click Day1",
            "wait 1.5",
            "click Balances",
            "wait-for window StoreWindow 10",
            "wait 1",
            "click \"Get Gold\"",
            "wait 1",
            "click $2.99",
            "wait 2",
            "expect text 1,250",
            "quit");
        var (exit, _, errors) = ProgramRun.Run(["--headless", "--data-dir", data, "--script", script]);
        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        Assert.DoesNotContain("[Error]", errors);

        var inventory = Read(Path.Combine(data, "profile.dat")).Element("inv")!;
        // The balance is stored as plain digits, while the screen shows it with a thousands
        // separator. Exactly 1250 also means that the daily reward claimed earlier added no gold.
        Assert.Equal("1250", inventory.Attribute("c2")!.Value);
        using var journal = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "store-journal.json")));
        // Assert.Single fails on an empty journal as well as on a purchase recorded twice.
        var entry = Assert.Single(journal.RootElement.GetProperty("Entries").EnumerateArray());
        Assert.Equal("currency2_iap3", entry.GetProperty("ProductId").GetString());
    }

    [Fact]
    public void With_an_empty_tank_the_refuel_window_opens_from_the_toolbar_and_a_watched_video_adds_free_fuel()
    {
        var data = Path.Combine(ProgramRun.TempFolder(), "data");
        // A short first run creates the profile, so that there is a valid one to edit.
        var (exit, _, errors) = ProgramRun.Run(["--headless", "--frames", "10", "--data-dir", data]);
        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        var profile = Path.Combine(data, "profile.dat");
        var root = Read(profile);
        root.Element("inv")!.SetAttributeValue("f", "0");

        // The refill timer's next unit is an hour away, so the tank stays empty while the script runs.
        root.Element("var")!.SetElementValue("ref_cd", System.Xml.XmlConvert.ToString(DateTime.Now.AddHours(1), System.Xml.XmlDateTimeSerializationMode.Local));
        Write(profile, root);

        // A short promotion that loads at once; it is closed with Enter once its reward is earned.
        File.WriteAllText(Path.Combine(data, "house-ads.json"), "{ \"LoadDelaySeconds\": 0, \"VideoSeconds\": 2 }");
        var script = Script(data, "refuel.txt",
            "wait-for screen MainMenuScreen 30",
            "wait 1",
            "wait-for window DayByDayRewardWindow 10",
            "click Day1",
            "wait 2",
            "click FuelGauge",
            "wait-for window RefuelWindow 10",
            "wait 1",
            "click \"Free Fuel\"",
            "wait-for text \"Reward earned!\" 10",
            "key ENTER",

            // The network tells of the reward from its own thread; the window shows the tank once it is in.
            "wait-for text \"5 / 10\" 10",
            "quit");
        (exit, _, errors) = ProgramRun.Run(["--headless", "--data-dir", data, "--script", script]);
        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        Assert.DoesNotContain("[Error]", errors);
        // The tank was set to 0 before the second run, so the 5 saved here come from the video,
        // matching the "5 / 10" the script waited for.
        Assert.Equal("5", Read(profile).Element("inv")!.Attribute("f")!.Value);
    }

    [Fact]
    public void A_failed_sign_in_at_the_first_start_is_not_tried_again_at_the_next()
    {
        var data = Path.Combine(ProgramRun.TempFolder(), "data");
        Directory.CreateDirectory(data);
        // The setting stays in the folder for both runs, so a second attempt would fail and log
        // the same message again. Its absence from the second run's output therefore shows that no
        // attempt was made.
        File.WriteAllText(Path.Combine(data, "game-services.json"), "{ \"FailSignIn\": true }");
        const string failed = "Sign-in to the game services failed.";

        var (exit, _, errors) = ProgramRun.Run(["--headless", "--frames", "240", "--data-dir", data]);
        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        Assert.Contains(failed, errors);

        (exit, _, errors) = ProgramRun.Run(["--headless", "--frames", "240", "--data-dir", data]);
        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        Assert.DoesNotContain(failed, errors);
    }

    /// <summary>
    /// Writes the script beside the data folder and returns its path for the command line.
    /// </summary>
    private static string Script(string data, string name, params string[] lines)
    {
        var path = Path.Combine(data, "..", name);
        File.WriteAllLines(path, lines);
        return path;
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
        // Skips the three-byte UTF-8 mark that precedes the XML.
        return XDocument.Parse(System.Text.Encoding.UTF8.GetString(xml, 3, xml.Length - 3)).Root!;
    }

    private static void Write(string path, XElement root)
    {
        var (key, iv) = Keys();
        // The UTF-8 mark is put in front to match the saved format; Read drops the first three
        // bytes without looking, so leaving it out would cut into the root element.
        var bytes = System.Text.Encoding.UTF8.GetPreamble().Concat(System.Text.Encoding.UTF8.GetBytes(root.ToString(SaveOptions.DisableFormatting))).ToArray();
        File.WriteAllBytes(path, Encryption.Encrypt(bytes, key, iv));
        // Removes the backup from the earlier run, so that only the edited profile is left;
        // File.Delete does nothing if there is none.
        File.Delete(path + ".bak");
    }
}
