/*
 * Plays the settings window through scripts in headless runs, then reads what the game stored
 * after each process has ended. Language and music volume are looked up in the encrypted
 * profile.dat through Read, the picture quality in the plain settings.json. In the language test
 * two runs share one data folder, so the second starts from what the first one saved. Steps click
 * labels by their visible text, which ties each script to the language shown at that moment.
 */
using System.Text.Json;
using System.Xml.Linq;
using Kestova.Game.Profile;

namespace Kestova.Tests;

/// <summary>The settings played as a script against the real program: the language, the music volume and the picture quality.</summary>
public class SettingsJourneyTests
{
    [Fact]
    public void Switching_to_Japanese_and_back_and_silencing_the_music_is_kept_in_the_profile()
    {
        var folder = ProgramRun.TempFolder();
        var data = Path.Combine(folder, "data");
        var dump = Path.Combine(folder, "menu.json");

        // Open the settings from the main menu, pick Japanese, close them: the menu speaks Japanese.
        var toJapanese = Path.Combine(folder, "japanese.txt");
        // The reward window covers the menu on a new profile and is collected first. The section's
        // label is clicked in English but expected in Japanese afterwards, so the open window must
        // have changed its texts at once.
        File.WriteAllLines(toJapanese,
        [
            "wait-for screen MainMenuScreen 30",
            "wait 1",
            "wait-for window DayByDayRewardWindow 10",
            "click Day1",
            "wait 1.5",
            "click Settings",
            "wait-for window SettingsWindow 10",
            "wait 1",
            "click Language",
            "wait 0.5",
            "click 日本語",
            "wait 0.5",
            "expect text 言語",
            "back",
            "wait 1.5",
            "quit",
        ]);
        var (exit, _, errors) = ProgramRun.Run(["--headless", "--data-dir", data, "--lang", "en-US", "--script", toJapanese, "--ui-dump", dump]);
        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        Assert.Equal("ja-JP", Language(Read(Path.Combine(data, "profile.dat"))));
        using (var menu = JsonDocument.Parse(File.ReadAllText(dump)))
        {
            Assert.Equal("MainMenuScreen", menu.RootElement.GetProperty("screen").GetString());
            // A label without text becomes an empty string, so the list holds no nulls.
            var texts = menu.RootElement.GetProperty("labels").EnumerateArray().Select(l => l.GetProperty("text").GetString() ?? "").ToList();
            Assert.Contains("設定", texts);
            Assert.Contains("プレイ", texts);
            Assert.DoesNotContain("Settings", texts);
        }

        // Back to English, and the music down to nothing on the sound section's slider.
        var back = Path.Combine(folder, "back.txt");
        // This run gets no --lang, and its first clicks name Japanese labels, so it can only
        // proceed if the stored language was loaded. The reward steps are absent because the first
        // run collected it in the same data folder. The click-at step aims at a fixed point on the
        // slider; if the layout moves, the "Music: 0%" step fails before the profile is looked at.
        File.WriteAllLines(back,
        [
            "wait-for screen MainMenuScreen 30",
            "wait 1",
            "click 設定",
            "wait-for window SettingsWindow 10",
            "wait 1",
            "click 言語",
            "wait 0.5",
            "click English",
            "wait 0.5",
            "click Sound",
            "wait 0.5",
            "click-at 773 498",
            "wait 0.5",
            "expect text Music: 0%",
            "back",
            "wait 1.5",
            "quit",
        ]);
        (exit, _, errors) = ProgramRun.Run(["--headless", "--data-dir", data, "--script", back]);
        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        Assert.DoesNotContain("[Error]", errors);
        var profile = Read(Path.Combine(data, "profile.dat"));
        Assert.Equal("en-US", Language(profile));
        Assert.Equal("0", profile.Element("set")!.Element("sou")!.Attribute("m")!.Value);
    }

    [Fact]
    public void The_picture_quality_picked_in_the_graphics_section_is_kept_in_the_settings_file()
    {
        var folder = ProgramRun.TempFolder();
        var data = Path.Combine(folder, "data");
        var pickLow = Path.Combine(folder, "low.txt");
        // The quality is picked by position, so this script depends on the layout of the graphics
        // section. It quits with the settings window still open, so the choice has to be stored
        // without the window being closed first.
        File.WriteAllLines(pickLow,
        [
            "wait-for screen MainMenuScreen 30",
            "wait 1",
            "wait-for window DayByDayRewardWindow 10",
            "click Day1",
            "wait 1.5",
            "click Settings",
            "wait-for window SettingsWindow 10",
            "wait 1",
            "click Graphics",
            "wait 0.5",
            "expect text Picture quality",
            "click-at 886 893",
            "wait 0.5",
            "quit",
        ]);
        var (exit, _, errors) = ProgramRun.Run(["--headless", "--data-dir", data, "--lang", "en-US", "--script", pickLow]);
        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        using var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json")));
        // Quality 0 is the lowest, the one RenderQualityTests expects to have no shadow map.
        Assert.Equal(0, file.RootElement.GetProperty("Quality").GetInt32());
    }

    /// <summary>
    /// Gives null when only the lang attribute is missing, which then fails the comparison; a
    /// missing element throws.
    /// </summary>
    private static string? Language(XElement profile) => profile.Element("set")!.Element("lan")!.Attribute("lang")?.Value;

    /// <summary>
    /// Must be called after the game has ended. It decrypts with the key and IV from static.json
    /// and skips the three bytes of the byte order mark, which XDocument.Parse would reject as
    /// text.
    /// </summary>
    private static XElement Read(string path)
    {
        using var keys = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "config", "static.json")));
        var xml = Encryption.Decrypt(File.ReadAllBytes(path), keys.RootElement.GetProperty("SecretKey").GetString()!, keys.RootElement.GetProperty("SecretIv").GetString()!);
        return XDocument.Parse(System.Text.Encoding.UTF8.GetString(xml, 3, xml.Length - 3)).Root!;
    }
}
