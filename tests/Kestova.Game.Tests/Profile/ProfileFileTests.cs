/*
 * Runs saving and loading against real files in a test game's folder: the enciphered format, a new
 * game, failed saves, and damaged files that are set aside or replaced by the backup.
 * GameConfig.SaveProfile only hands the save over, so tests call WaitForSaves before they look at
 * the disk. To prove that a value came from the file, tests put an empty profile into the hub
 * before loading. SafeFile.AtStep is static, so a test that sets it has to clear it again.
 */
using System.Xml.Linq;
using Kestova.Game.Core;
using Kestova.Game.Profile;

namespace Kestova.Game.Tests.Profile;

public class ProfileFileTests
{
    [Fact]
    public void SavedProfileDeciphersWithTheBuildKeysAndLoadsBackEveryField()
    {
        using var game = new TestGame();
        var keys = CfgStatic.LoadFromAssets();
        game.Hub.Profile = ProfileFixtures.Full();

        GameConfig.SaveProfile();
        GameConfig.WaitForSaves();

        var file = File.ReadAllBytes(game.ProfilePath);
        // The cipher works on whole 32-byte blocks, so any other length could not be deciphered.
        Assert.Equal(0, file.Length % 32);
        var xml = Encryption.Decrypt(file, keys.SecretKey, keys.SecretIv);
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, xml[..3]);
        var root = XDocument.Parse(System.Text.Encoding.UTF8.GetString(xml[3..])).Root!;
        Assert.Equal(["var", "set", "inv", "pro", "dbd", "fix", "cs", "ls"], root.Elements().Select(e => e.Name.LocalName));

        // The values are taken as text before the hub gets an empty profile, so the comparison
        // cannot be met by the object that was saved.
        var expected = ProfileDocumentTests.Fields(game.Profile);
        game.Hub.Profile = new CfgProfile();
        GameConfig.LoadProfile();

        Assert.Equal(expected, ProfileDocumentTests.Fields(game.Profile));
        // Loading also applies the stored language; the fixture sets pl-PL.
        Assert.Equal("pl-PL", GameConfig.CurrentCulture.Name);
    }

    [Fact]
    public void NoFileStartsANewGame()
    {
        using var game = new TestGame(newProfile: false);

        GameConfig.LoadProfile();

        Assert.Equal((10, 1, 0), (game.Profile.Inventory.Fuel, game.Profile.Inventory.Level, game.Profile.Inventory.Experience));
        Assert.False(File.Exists(game.ProfilePath));
        // Reading a missing file through the serializer gives a bare profile at level 0. The fuel
        // of 10 and level of 1 above are therefore added by LoadProfile.
        Assert.Equal(0, Serializer.Load<CfgProfile>(game.ProfilePath, Serializer.EncryptionType.Byte).Inventory.Level);
    }

    [Fact]
    public void AnEmptyProfileStillFillsWholeBlocks()
    {
        using var game = new TestGame();
        Serializer.Save(new CfgProfile(), game.ProfilePath, Serializer.EncryptionType.Byte);
        var length = new FileInfo(game.ProfilePath).Length;
        Assert.True(length >= 32 && length % 32 == 0, $"{length} bytes");
    }

    [Theory]
    [InlineData(Serializer.EncryptionType.None)]
    [InlineData(Serializer.EncryptionType.Byte)]
    [InlineData(Serializer.EncryptionType.String)]
    public void EveryModeReadsBackWhatItWrote(Serializer.EncryptionType mode)
    {
        using var game = new TestGame();
        var path = Path.Combine(game.Folder, "other.dat");
        var profile = ProfileFixtures.Full();
        // The serializer is used directly here, so the test itself turns the lists into text
        // before writing and back after reading.
        profile.BeforeSerialization();

        Serializer.Save(profile, path, mode);
        var read = Serializer.Load<CfgProfile>(path, mode);
        read.AfterDeserialization();

        Assert.Equal(ProfileDocumentTests.Fields(profile), ProfileDocumentTests.Fields(read));
        // Byte mode has no text form and refuses with an exception; the other two modes must also
        // survive a trip through a string.
        if (mode == Serializer.EncryptionType.Byte)
        {
            Assert.Throws<NotImplementedException>(() => Serializer.SaveToText(profile, mode));
        }
        else
        {
            var fromText = Serializer.LoadFromText<CfgProfile>(Serializer.SaveToText(profile, mode), mode);
            fromText.AfterDeserialization();
            Assert.Equal(ProfileDocumentTests.Fields(profile), ProfileDocumentTests.Fields(fromText));
        }
    }

    [Fact]
    public void ASaveThatFailsBeforeTheReplaceLeavesThePreviousProfileAndNoTemporaryFile()
    {
        using var game = new TestGame();
        // The second argument is added to Currency1, so the amounts in this test add up: 500, then
        // 750.
        game.Hub.UpdateInventory(0, 500, 0, 0);
        GameConfig.SaveProfile();
        GameConfig.WaitForSaves();

        game.Hub.UpdateInventory(0, 250, 0, 0);
        // The hook is called during the write, and throwing from it acts as a disk failure.
        SafeFile.AtStep = _ => throw new IOException("disk full");
        GameConfig.SaveProfile();
        GameConfig.WaitForSaves();
        // Cleared only after WaitForSaves; any earlier, the pending write could run without the
        // failure.
        SafeFile.AtStep = null;
        Assert.True(game.Hub.SaveFailing);
        Assert.False(File.Exists(game.ProfilePath + SafeFile.TempSuffix));
        // A failed save takes nothing back in memory: 500 + 250 stays 750 while the file still
        // holds 500.
        Assert.Equal(750UL, game.Profile.Inventory.Currency1);

        game.Hub.Profile = new CfgProfile();
        GameConfig.LoadProfile();
        Assert.Equal(500UL, game.Profile.Inventory.Currency1);
        // A failed save is handled and reported through SaveFailing, so it must not count as an
        // error in the log.
        Assert.Equal(0, Kestova.Engine.Core.Log.ErrorCount);

        // The next save goes through and keeps the one before as the backup.
        game.Hub.UpdateInventory(0, 1, 0, 0);
        GameConfig.SaveProfile();
        GameConfig.WaitForSaves();
        Assert.False(game.Hub.SaveFailing);
        var keys = game.Hub.Static;
        // The load brought back 500 and one was added, so the profile holds 501 and its backup the
        // 500 it replaced.
        Assert.Equal(501UL, Serializer.Load<CfgProfile>(game.ProfilePath, Serializer.EncryptionType.Byte, keys.SecretKey, keys.SecretIv).Inventory.Currency1);
        Assert.Equal(500UL, Serializer.Load<CfgProfile>(game.ProfilePath + SafeFile.BackupSuffix, Serializer.EncryptionType.Byte, keys.SecretKey, keys.SecretIv).Inventory.Currency1);
    }

    /// <summary>
    /// Each row fails in its own way: a length that is no whole block, whole blocks that make no
    /// document, a document that deciphers well but has another root, and no bytes at all. In the
    /// noise row the cast wraps, so i = 7 gives 259 and is stored as 3.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "not a cipher text", [1, 2, 3] },
        { "whole blocks of noise", Enumerable.Range(0, 64).Select(i => (byte)(i * 37)).ToArray() },
        { "a cipher text of something else", Encryption.Encrypt("<?xml version=\"1.0\"?><garage />"u8.ToArray(), CfgStatic.LoadFromAssets().SecretKey, CfgStatic.LoadFromAssets().SecretIv) },
        { "an empty file", [] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void AnUnreadableProfileIsKeptAsideAndTheGameStartsOnANewOne(string what, byte[] contents)
    {
        using var game = new TestGame(newProfile: false);
        File.WriteAllBytes(game.ProfilePath, contents);

        GameConfig.LoadProfile();

        Assert.Equal(10, game.Profile.Inventory.Fuel);
        Assert.False(File.Exists(game.ProfilePath));
        // The name ends in a time, hence the wildcard; Single also proves that only one copy was
        // made.
        var aside = Assert.Single(Directory.GetFiles(game.Folder, GameConfig.ProfileFileName + ProfileFiles.UnreadableSuffix + "*"));
        Assert.Equal(contents, File.ReadAllBytes(aside));
        Assert.EndsWith(".unreadable-20260314T" + Clock12Utc(), aside);
        Assert.True(game.Logged(aside), $"{what}: the log names where the file went");
        Assert.Equal(0, Kestova.Engine.Core.Log.ErrorCount);

        GameConfig.SaveProfile();
        GameConfig.WaitForSaves();
        // A later save writes a new profile but leaves the file set aside in place.
        Assert.True(File.Exists(aside));
    }

    [Fact]
    public void AnUnreadableProfileFallsBackToThePreviousSave()
    {
        using var game = new TestGame();
        game.Hub.UpdateInventory(0, 0, 33, 0);
        GameConfig.SaveProfile();
        GameConfig.WaitForSaves();
        // The first save has no earlier file to keep. Only this second one creates a backup, which
        // holds the same 33.
        GameConfig.SaveProfile();
        GameConfig.WaitForSaves();
        File.WriteAllBytes(game.ProfilePath, new byte[96]);

        game.Hub.Profile = new CfgProfile();
        GameConfig.LoadProfile();

        Assert.Equal(33UL, game.Profile.Inventory.Currency2);
        Assert.Single(Directory.GetFiles(game.Folder, "*" + ProfileFiles.UnreadableSuffix + "*"));
        Assert.True(game.Logged("previous save"));
    }

    [Fact]
    public void WhenTheBackupIsUnreadableTooBothAreKeptAside()
    {
        using var game = new TestGame(newProfile: false);
        File.WriteAllBytes(game.ProfilePath, new byte[32]);
        File.WriteAllBytes(game.ProfilePath + SafeFile.BackupSuffix, new byte[64]);

        GameConfig.LoadProfile();

        // Level 1 shows that a new game was started, since a bare profile would be at level 0.
        Assert.Equal(1, game.Profile.Inventory.Level);
        Assert.Equal(2, Directory.GetFiles(game.Folder, "*" + ProfileFiles.UnreadableSuffix + "*").Length);
        Assert.Empty(Directory.GetFiles(game.Folder, "*.bak"));
    }

    /// <summary>
    /// Noon local time as UTC, in the form used in the file name. A machine one hour ahead of UTC
    /// gives "110000Z".
    /// </summary>
    private static string Clock12Utc() => new DateTime(2026, 3, 14, 12, 0, 0, DateTimeKind.Local).ToUniversalTime().ToString("HHmmss", System.Globalization.CultureInfo.InvariantCulture) + "Z";
}
