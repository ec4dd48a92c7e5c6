/*
 * Starts the built game headless for ten frames at a time and then opens the profile it leaves
 * behind. ProgramRun.Run returns once the process has ended, so the file is read only after the
 * program has written it on quit. Decipher turns the encrypted bytes back into XML with the key
 * and IV from the static.json beside the test binaries, and the tests compare elements and
 * attributes of that tree.
 */
using System.Text.Json;
using System.Xml.Linq;
using Kestova.Game.Profile;

namespace Kestova.Tests;

public class ProfileRunTests
{
    [Fact]
    public void A_first_run_writes_the_profile_on_quit_and_the_next_run_reads_it()
    {
        // TempFolder creates only the parent, so the program has to make this folder itself.
        var data = Path.Combine(ProgramRun.TempFolder(), "empty");
        var profile = Path.Combine(data, "profile.dat");

        var (exit, _, errors) = ProgramRun.Run(["--headless", "--frames", "10", "--data-dir", data, "--lang", "ko-KR"]);
        Assert.True(exit == 0, $"exit code {exit}: {errors}");

        var root = Decipher(profile);
        Assert.Equal("profile", root.Name.LocalName);
        // Compares sequences, so the order of the sections counts as well as their names.
        Assert.Equal(["var", "set", "inv", "pro", "dbd", "fix", "cs", "ls"], root.Elements().Select(e => e.Name.LocalName));
        Assert.Equal("ko-KR", root.Element("set")!.Element("lan")!.Attribute("lang")!.Value);
        Assert.Equal("10", root.Element("inv")!.Attribute("f")!.Value);

        // The second run keeps the stored language whatever the system says, and keeps the first file as the backup.
        (exit, _, errors) = ProgramRun.Run(["--headless", "--frames", "10", "--data-dir", data, "--lang", "de-DE"]);
        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        Assert.Equal("ko-KR", Decipher(profile).Element("set")!.Element("lan")!.Attribute("lang")!.Value);
        Assert.True(File.Exists(profile + ".bak"));
        Assert.DoesNotContain("[Error]", errors);
    }

    [Fact]
    public void A_first_run_starts_in_the_language_asked_for_even_one_the_system_language_would_not_give()
    {
        var data = Path.Combine(ProgramRun.TempFolder(), "empty");
        var (exit, _, errors) = ProgramRun.Run(["--headless", "--frames", "10", "--data-dir", data, "--lang", "hi-IN"]);
        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        Assert.Equal("hi-IN", Decipher(Path.Combine(data, "profile.dat")).Element("set")!.Element("lan")!.Attribute("lang")!.Value);
    }

    private static XElement Decipher(string path)
    {
        using var keys = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "config", "static.json")));
        var bytes = File.ReadAllBytes(path);
        Assert.Equal(0, bytes.Length % 32);
        var xml = Encryption.Decrypt(bytes, keys.RootElement.GetProperty("SecretKey").GetString()!, keys.RootElement.GetProperty("SecretIv").GetString()!);
        // The XML begins with the UTF-8 byte order mark. GetString would keep it as a character
        // that XDocument.Parse rejects, so decoding starts at byte 3.
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, xml[..3]);
        return XDocument.Parse(System.Text.Encoding.UTF8.GetString(xml, 3, xml.Length - 3)).Root!;
    }
}
