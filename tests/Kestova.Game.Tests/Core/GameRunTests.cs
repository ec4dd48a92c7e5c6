/*
 * Follows the profile file across whole runs of the game: created in memory, written when the host
 * is disposed, read back by the next run, and left untouched by a run that never loaded it. Each
 * test points DataFolder at its own temporary folder before booting and puts the shared test
 * folder back before deleting its own.
 */
using System.Xml.Linq;
using Kestova.Engine.Hosting;
using Kestova.Engine.Platform;
using Kestova.Game.Core;
using Kestova.Game.Profile;

namespace Kestova.Game.Tests.Core;

public class GameRunTests
{
    [Fact]
    public void AFirstRunCreatesAProfileThatIsWrittenOnQuitAndLoadedByTheNextRun()
    {
        var folder = Directory.CreateTempSubdirectory("kestova-run-").FullName;
        DataFolder.Override(folder);
        Platform.OverrideLanguage("it-IT");
        try
        {
            using (var host = new HeadlessHost().Boot(null, () => GameObjects.Create()))
            {
                GameConfig.LoadProfile();
                GameConfig.Instance.Profile.Progress.Other.Run += 1;
                GameManager.ReadyToGo = true;
                GameConfig.Instance.UpdateInventory(900, 0, 0, -1);
                host.RunFrames(120);
                // After 120 frames the changes are still in memory only; leaving the using block
                // is what writes the file.
                Assert.False(File.Exists(Path.Combine(folder, GameConfig.ProfileFileName)));
            }

            var path = Path.Combine(folder, GameConfig.ProfileFileName);
            var keys = CfgStatic.LoadFromAssets();
            var xml = Encryption.Decrypt(File.ReadAllBytes(path), keys.SecretKey, keys.SecretIv);
            // The first three decrypted bytes are skipped, as the XML text starts after them.
            var root = XDocument.Parse(System.Text.Encoding.UTF8.GetString(xml.AsSpan(3))).Root!;
            Assert.Equal("profile", root.Name.LocalName);
            // Compares names and order, so moving a section in the file format fails here too.
            Assert.Equal(["var", "set", "inv", "pro", "dbd", "fix", "cs", "ls"], root.Elements().Select(e => e.Name.LocalName));

            // The second run starts in another language, so finding it-IT afterwards proves that
            // it came from the file.
            Platform.OverrideLanguage("en-US");
            using (var host = new HeadlessHost().Boot(null, () => GameObjects.Create()))
            {
                GameConfig.LoadProfile();
                var profile = GameConfig.Instance.Profile;
                Assert.Equal("it-IT", profile.Settings.Language.Language);
                Assert.Equal((2, 47, 9, 1), (profile.Inventory.Level, profile.Inventory.Experience, profile.Inventory.Fuel, profile.Progress.Other.Run));
            }
        }
        finally
        {
            Platform.OverrideLanguage(null);
            DataFolder.Override(TestDataFolder.Path);
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void AGameThatClosesBeforeItReadTheProfileLeavesTheFileAlone()
    {
        var folder = Directory.CreateTempSubdirectory("kestova-run-").FullName;
        DataFolder.Override(folder);
        try
        {
            var path = Path.Combine(folder, GameConfig.ProfileFileName);
            // These bytes stand for an existing file. LoadProfile is not called in this run, so a
            // save on quit would replace them with a profile the player never had.
            File.WriteAllBytes(path, [1, 2, 3]);
            using (var host = new HeadlessHost().Boot(null, () => GameObjects.Create()))
            {
                host.RunFrames(3);
            }

            Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
        }
        finally
        {
            DataFolder.Override(TestDataFolder.Path);
            Directory.Delete(folder, recursive: true);
        }
    }
}
