/*
 * Puts loading and saving under stress: documents with foreign, reordered or nil parts, damaged
 * files, a disk that refuses writes, and saves cut off midway. Saves pass from GameConfig to a
 * worker, and the game loop later collects their outcomes, which is why tests wait for saves and
 * sometimes run frames. What must hold throughout is that the player's progress stays in memory,
 * in the profile file or in the backup. Faults are made through the static hooks SafeFile.AtStep
 * and ProfileFiles.MoveFile, which have to be put back afterwards.
 */
using System.Xml.Linq;
using Kestova.Game.Core;
using Kestova.Game.Profile;

namespace Kestova.Game.Tests.Profile;

/// <summary>Profiles from other builds, damaged records, disks that refuse to write, and kills in the middle of a save.</summary>
public class ProfileRecoveryTests
{
    private static readonly XNamespace Xsi = "http://www.w3.org/2001/XMLSchema-instance";

    /// <summary>
    /// Plain values such as &lt;lps&gt;17&lt;/lps&gt; do not count, since a child added to one
    /// would spoil the value itself.
    /// </summary>
    private static bool IsRecord(XElement e) => e.HasElements || e.HasAttributes;

    /// <summary>
    /// Builds an element marked xsi:nil, which XML serialization reads as null. It declares the
    /// prefix itself and so can be placed anywhere in the tree.
    /// </summary>
    private static XElement Nil(string name) => new(name, new XAttribute(XNamespace.Xmlns + "xsi", Xsi.NamespaceName), new XAttribute(Xsi + "nil", "true"));

    /// <summary>How a stored document is changed, and what the player's profile must read as afterwards.</summary>
    public static TheoryData<string, Action<XElement>, Action<CfgProfile>> Documents => new()
    {
        {
            "a foreign element and attribute first in every record and list",
            root =>
            {
                // ToList fixes the set before the tree is changed; a lazy walk would go on into
                // the elements being added.
                foreach (var record in root.DescendantsAndSelf().Where(IsRecord).ToList())
                {
                    record.AddFirst(new XElement("zz", new XAttribute("v", "2"), new XElement("deeper", "text")));
                    record.Add(new XAttribute("zz", "1"));
                }
            },
            _ => { }
        },
        {
            "every record's elements in reverse order",
            root =>
            {
                // The car and level lists keep their order because there it is data: turning them
                // round would give a different profile.
                foreach (var record in root.DescendantsAndSelf().Where(e => e.HasElements && e.Name.LocalName is not ("cs" or "ls")).ToList())
                {
                    // The copy has to be made before Remove, as Reverse reads lazily and would
                    // find nothing afterwards.
                    var children = record.Elements().Reverse().ToList();
                    record.Elements().Remove();
                    record.Add(children);
                }
            },
            _ => { }
        },
        {
            "nil car and level entries between good ones",
            root =>
            {
                // With two cars the list becomes car, nil, car. The expected profile is unchanged,
                // so nil entries must be dropped without leaving gaps or nulls.
                root.Element("cs")!.Elements().First().AddAfterSelf(Nil("c"));
                root.Element("ls")!.Elements().First().AddAfterSelf(Nil("l"));
                root.Element("ls")!.Add(Nil("l"));
            },
            _ => { }
        },
        {
            "empty car and level lists",
            root =>
            {
                // The list elements stay and only their entries go, so the result must be empty
                // lists and not an unreadable file.
                root.Element("cs")!.RemoveNodes();
                root.Element("ls")!.RemoveNodes();
            },
            p =>
            {
                p.Cars.Clear();
                p.Levels.Clear();
            }
        },
        {
            "a nil settings record and a nil statistics record",
            root =>
            {
                // A nil record must come back as a freshly built one and not as null, which code
                // using the settings could not handle.
                root.Element("set")!.ReplaceWith(Nil("set"));
                root.Element("pro")!.Element("tat")!.ReplaceWith(Nil("tat"));
            },
            p =>
            {
                p.Settings = new CfgSettings();
                p.Progress.TimeAttack = new CfgProgressTimeAttack();
            }
        },
        {
            "a car's id list with a piece that is not a number",
            root =>
            {
                var car = root.Element("cs")!.Elements().First();
                // The first car's text becomes "red,3,10,11,12,99999999999". The word and the
                // number too large for an int are dropped, and the four ids between them stay.
                car.SetAttributeValue("ccol", "red," + car.Attribute("ccol")!.Value + ",99999999999");
            },
            _ => { }
        },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void AStoredDocumentFromAnotherBuildKeepsEveryValueItHolds(string what, Action<XElement> change, Action<CfgProfile> expect)
    {
        using var game = new TestGame(newProfile: false);
        var stored = ProfileFixtures.Full();
        stored.BeforeSerialization();
        var root = XDocument.Parse(Serializer.SaveToText(stored, Serializer.EncryptionType.None)).Root!;
        change(root);
        WriteEnciphered(game, game.ProfilePath, root);

        var expected = ProfileFixtures.Full();
        expect(expected);
        expected.BeforeSerialization();
        GameConfig.LoadProfile();
        // Rebuilds the joined text from the lists, so the Xml members compare by what was
        // understood and not by the raw text in the file.
        game.Profile.BeforeSerialization();

        // An unreadable file is moved away, so its presence shows that the values came from it and
        // not from a new game.
        Assert.True(File.Exists(game.ProfilePath), $"{what}: the file was taken as unreadable");
        var want = ProfileDocumentTests.Fields(expected);
        var got = ProfileDocumentTests.Fields(game.Profile);
        Assert.All(want, pair => Assert.True(got.GetValueOrDefault(pair.Key) == pair.Value, $"{what}: {pair.Key} is {got.GetValueOrDefault(pair.Key)}, not {pair.Value}"));
        // The loop above checks only the expected keys; the count catches surplus ones, such as an
        // extra car.
        Assert.Equal(want.Count, got.Count);
    }

    [Fact]
    public void AfterAFallbackToTheBackupAGameThatDiesBeforeSavingStillFindsThePlayer()
    {
        using var game = new TestGame();
        game.Hub.UpdateInventory(0, 4321, 0, 0);
        SaveAndWait();
        // The second save turns the first into the backup, so both files hold 4321 before the
        // profile is damaged.
        SaveAndWait();
        File.WriteAllBytes(game.ProfilePath, new byte[64]);

        // First start: the damaged file goes aside and the backup is read; then the game dies without saving.
        game.Hub.Profile = new CfgProfile();
        GameConfig.LoadProfile();
        Assert.Equal(4321UL, game.Profile.Inventory.Currency1);
        // Falling back to the backup does not write a new profile file, which is what makes the
        // second start below a separate case.
        Assert.False(File.Exists(game.ProfilePath));

        // Second start: no profile file at all, but the backup is still there.
        game.Hub.Profile = new CfgProfile();
        GameConfig.LoadProfile();
        Assert.Equal(4321UL, game.Profile.Inventory.Currency1);

        // Its saves never lose the backup.
        SaveAndWait();
        // The first save finds no profile file to back up; this second one does and replaces the
        // backup, which must still hold the player's amount.
        SaveAndWait();
        Assert.Equal(4321UL, ReadFile(game, game.ProfilePath + SafeFile.BackupSuffix).Inventory.Currency1);
    }

    [Fact]
    public void AProfileThatWasNeverReadIsNeverSaved()
    {
        using var game = new TestGame(newProfile: false);
        // The hub has a profile object, but LoadProfile has not run. Saving it could replace a
        // player's stored progress with initial values.
        game.Hub.Profile.Inventory.Currency1 = 1;

        SaveAndWait();

        // The pattern also covers the temporary and backup names, which start with the profile's
        // file name.
        Assert.Empty(Directory.GetFiles(game.Folder, GameConfig.ProfileFileName + "*"));
        Assert.True(game.Logged("not saved"));
    }

    [Fact]
    public void ADiskThatRefusesTheSaveKeepsTheGameGoingAndTheProgressInMemoryUntilARetryLands()
    {
        using var game = new TestGame();
        var notices = new NoticeCounter();
        GameHooks.SaveProblem = notices;
        // Notices are held back until the game is ready, so without this none would be counted.
        GameManager.ReadyToGo = true;
        game.Hub.UpdateInventory(0, 100, 0, 0);
        SaveAndWait();

        // A folder stands where the temporary file of the save has to go.
        var blocker = Directory.CreateDirectory(game.ProfilePath + SafeFile.TempSuffix);
        game.Hub.UpdateInventory(0, 50, 0, 0);
        SaveAndWait();
        game.Hub.UpdateInventory(0, 25, 0, 0);
        SaveAndWait();

        Assert.True(game.Hub.SaveFailing);
        // Two saves have failed but only one notice was shown: the player is told once, not at
        // each attempt.
        Assert.Equal(1, notices.Shown);
        // 100 + 50 + 25 is in memory, while the disk still has the 100 of the last good save.
        Assert.Equal(175UL, game.Profile.Inventory.Currency1);
        Assert.Equal(100UL, ReadFile(game, game.ProfilePath).Inventory.Currency1);

        // The disk is usable again: the retry writes what is in memory without being asked.
        blocker.Delete();
        // The retry is started by the game loop, so frames must run past the delay; WaitForSaves
        // then lets the write finish.
        game.Host.RunSeconds(GameConfig.SaveRetrySeconds + 1);
        GameConfig.WaitForSaves();
        Assert.False(game.Hub.SaveFailing);
        Assert.Equal(175UL, ReadFile(game, game.ProfilePath).Inventory.Currency1);
        Assert.Equal(1, notices.Shown);
        Assert.Empty(Directory.GetFiles(game.Folder, "*" + SafeFile.TempSuffix));
    }

    [Fact]
    public void ADamagedProfileThatCannotBeMovedAsideIsReadFromTheBackupOrLeftAloneButNeverOverwritten()
    {
        using var game = new TestGame(newProfile: false);
        var notices = new NoticeCounter();
        GameHooks.SaveProblem = notices;
        var damaged = new byte[96];
        File.WriteAllBytes(game.ProfilePath, damaged);
        // Replaces the move with one that fails, so the damaged file has to stay where it is.
        ProfileFiles.MoveFile = (_, _) => throw new UnauthorizedAccessException("read-only folder");
        try
        {
            GameConfig.LoadProfile();
        }
        finally
        {
            // The delegate is static and would otherwise stay broken for the tests that follow.
            ProfileFiles.MoveFile = (from, to) => File.Move(from, to);
        }

        Assert.Equal(10, game.Profile.Inventory.Fuel);
        // No save has been tried yet; loading sets this itself, because the damaged file still
        // stands in the profile's place.
        Assert.True(game.Hub.SaveFailing);

        // Found while the game starts: the player hears of it once the game is ready.
        Assert.Equal(0, notices.Shown);
        GameManager.ReadyToGo = true;
        game.Host.RunFrames(2);
        Assert.Equal(1, notices.Shown);
        SaveAndWait();
        // The save was refused, so the 96 bytes are unchanged and could still be recovered.
        Assert.Equal(damaged, File.ReadAllBytes(game.ProfilePath));
    }

    /// <summary>The steps of a save at which a kill can land.</summary>
    public static TheoryData<string> SaveSteps => new() { SafeFile.StepTempWritten, SafeFile.StepBackupCopied, SafeFile.StepBackupReplaced };

    [Theory]
    [MemberData(nameof(SaveSteps))]
    public void AKillAtAnyStepOfASaveLeavesAWholeProfileAndAWholeBackup(string step)
    {
        using var game = new TestGame();
        game.Hub.UpdateInventory(0, 1, 0, 0);
        SaveAndWait();
        game.Hub.UpdateInventory(0, 1, 0, 0);
        SaveAndWait();

        // The two finished saves leave 2 in the profile and 1 in the backup; the save that is cut
        // off carries 3.
        game.Hub.UpdateInventory(0, 1, 0, 0);
        SafeFile.AtStep = reached =>
        {
            if (reached == step)
            {
                // Throwing from the hook ends the save at exactly this step, so the later steps do
                // not run.
                throw new OperationCanceledException("killed");
            }
        };
        try
        {
            GameConfig.SaveProfile();
            GameConfig.WaitForSaves();
        }
        finally
        {
            SafeFile.AtStep = null;
        }

        var main = ReadFile(game, game.ProfilePath).Inventory.Currency1;
        var backup = ReadFile(game, game.ProfilePath + SafeFile.BackupSuffix).Inventory.Currency1;
        // Either the old or the new amount is accepted, as that depends on the step reached. A
        // half-written file would already have failed in ReadFile.
        Assert.Contains(main, new[] { 2UL, 3UL });
        Assert.Contains(backup, new[] { 1UL, 2UL });
        // The backup may equal the profile, as with 2 and 2 after it was replaced, but must not be
        // ahead of it.
        Assert.True(main >= backup, $"{step}: the backup is older than the profile");
    }

    [Fact]
    public void SavesHandedOverFasterThanTheDiskLandTheNewestLastAndQuittingWaitsForIt()
    {
        using var game = new TestGame();
        // Slows each write by 5 ms so that the loop hands saves over faster than they finish and
        // they pile up.
        SafeFile.AtStep = step =>
        {
            if (step == SafeFile.StepTempWritten)
            {
                Thread.Sleep(5);
            }
        };
        for (var i = 0; i < 40; i++)
        {
            game.Hub.UpdateInventory(0, 1, 0, 0);
            GameConfig.SaveProfile();
        }

        // What changes after a save was handed over stays in memory only, until the next save.
        game.Hub.UpdateInventory(0, 1000, 0, 0);
        // Quitting must save the current state and wait for the write, because the file is read
        // below without WaitForSaves. The total is 40 × 1 + 1000 = 1040.
        game.Host.Runtime.NotifyQuit();
        SafeFile.AtStep = null;

        Assert.Equal(1040UL, game.Profile.Inventory.Currency1);
        Assert.Equal(1040UL, ReadFile(game, game.ProfilePath).Inventory.Currency1);

        // Saves waiting behind a running one are replaced by newer ones, so fewer writes may reach the
        // disk than were handed over; when more than one did, the backup holds one of the earlier states.
        var backup = game.ProfilePath + SafeFile.BackupSuffix;
        if (File.Exists(backup))
        {
            // Each save in the loop carried one more than the last, so an earlier state lies
            // between 1 and 40.
            Assert.InRange(ReadFile(game, backup).Inventory.Currency1, 1UL, 40UL);
        }
    }

    [Fact]
    public void AFrameWithNoSaveToCollectNeverWaitsForTheSaversLockAndAnEndedWriteIsStillCollected()
    {
        using var game = new TestGame();
        // A saver of its own, so saves of the running game cannot add outcomes here.
        var saver = new ProfileSaver();
        // Another thread holds the lock (as the worker does while it hands an outcome over): a frame must not wait for it.
        using (var held = new ManualResetEventSlim())
        using (var release = new ManualResetEventSlim())
        {
            bool waitedOut = false;
            // The lock must be held by another thread, since a C# lock lets its own thread in
            // again and the test would prove nothing.
            var holder = new Thread(() =>
            {
                lock (saver.Gate)
                {
                    held.Set();
                    // Wait returns false when the time runs out. If TryTakeOutcome blocked, the
                    // lock would be freed after 20 seconds and the test would fail rather than
                    // hang.
                    waitedOut = !release.Wait(TimeSpan.FromSeconds(20));
                }
            });
            holder.Start();
            // Makes sure the lock is really held before the question is asked.
            held.Wait();
            bool took = saver.TryTakeOutcome(out _);
            release.Set();
            // waitedOut is written by the other thread, so it is read only once that thread has
            // ended.
            holder.Join();
            Assert.False(took);
            Assert.False(waitedOut, "asking for outcomes waited for the saver's lock");
        }

        var path = Path.Combine(game.Folder, "saver-check.dat");
        saver.Enqueue(new ProfileSaver.Job("<p/>"u8.ToArray(), path, game.Hub.Static.SecretKey, game.Hub.Static.SecretIv));
        // The outcome exists only when the write has ended, so asking earlier could find nothing.
        saver.WaitIdle();
        Assert.True(saver.TryTakeOutcome(out var outcome));
        Assert.Equal((1, null), (outcome.Number, outcome.Error));
        // Taking an outcome removes it, so the second request comes back empty.
        Assert.False(saver.TryTakeOutcome(out _));
        Assert.True(File.Exists(path));
    }

    private static void SaveAndWait()
    {
        GameConfig.SaveProfile();
        GameConfig.WaitForSaves();
    }

    /// <summary>
    /// Reads a file directly with the game's keys and leaves the hub's profile alone.
    /// AfterDeserialization is not called, so only plain values such as the currencies should be
    /// read from the result.
    /// </summary>
    private static CfgProfile ReadFile(TestGame game, string path) =>
        Serializer.Load<CfgProfile>(path, Serializer.EncryptionType.Byte, game.Hub.Static.SecretKey, game.Hub.Static.SecretIv);

    private static void WriteEnciphered(TestGame game, string path, XElement root)
    {
        // Rebuilds the stored form by hand: byte order mark, declaration, then the root without
        // indentation. The declaration is joined on separately because ToString on XML nodes
        // leaves it out.
        var xml = System.Text.Encoding.UTF8.GetPreamble().Concat(System.Text.Encoding.UTF8.GetBytes(new XDocument(new XDeclaration("1.0", "utf-8", null), root).Declaration + root.ToString(SaveOptions.DisableFormatting))).ToArray();
        File.WriteAllBytes(path, Encryption.Encrypt(xml, game.Hub.Static.SecretKey, game.Hub.Static.SecretIv));
    }

    /// <summary>
    /// Stands in for the on-screen notice and only counts, so tests can check that the player is
    /// told once and at the right time.
    /// </summary>
    private sealed class NoticeCounter : ISaveProblemNotice
    {
        public int Shown { get; private set; }

        public void ShowSaveProblem() => Shown++;
    }
}
