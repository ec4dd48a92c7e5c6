/*
 * Plays a scripted session in the real program without a window, then checks the profile it saved.
 * The script claims the daily reward, drives to the first car, opens the achievements through the
 * banner and claims the gold. The test needs a clean exit and no logged error before it decrypts
 * the profile and reads the balance.
 */
using System.Text.Json;
using System.Xml.Linq;
using Kestova.Game.Profile;

namespace Kestova.Tests;

/// <summary>An achievement earned by playing: its banner shows, a tap opens the list, and its reward is claimed there.</summary>
public class AchievementJourneyTests
{
    [Fact]
    public void The_first_car_earns_an_achievement_whose_banner_opens_the_list_where_its_gold_is_claimed()
    {
        var data = Path.Combine(ProgramRun.TempFolder(), "data");
        // The script lies beside the data folder, not among the program's own files.
        var script = Path.Combine(data, "..", "achievement.txt");
        Directory.CreateDirectory(data);
        File.WriteAllLines(script,
        [
            .. ProgramRun.ClaimFirstDailyReward,
            .. ProgramRun.TestDriveToFirstCar,
            "wait-for text \"My First Car\" 10",
            "click Banner",
            "wait-for window AchievementsWindow 10",
            "wait 1",
            "click ClaimButton",
            "wait 1",
            "quit",
        ]);
        var (exit, _, errors) = ProgramRun.Run(["--headless", "--data-dir", data, "--script", script]);
        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        Assert.DoesNotContain("[Error]", errors);

        // The first car's achievement pays 10 gold; the daily reward's first day pays cash only.
        var root = Read(Path.Combine(data, "profile.dat"));
        Assert.Equal("10", root.Element("inv")!.Attribute("c2")!.Value);
    }

    private static XElement Read(string path)
    {
        using var keys = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "config", "static.json")));
        var xml = Encryption.Decrypt(File.ReadAllBytes(path), keys.RootElement.GetProperty("SecretKey").GetString()!, keys.RootElement.GetProperty("SecretIv").GetString()!);
        // The decrypted text starts with the three-byte UTF-8 mark, which is skipped before
        // parsing.
        return XDocument.Parse(System.Text.Encoding.UTF8.GetString(xml, 3, xml.Length - 3)).Root!;
    }
}
