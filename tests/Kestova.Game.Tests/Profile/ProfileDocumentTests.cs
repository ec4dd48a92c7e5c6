/*
 * Pins down the XML form of a stored profile: byte order mark, element order, attribute names and
 * value formats, and what a partial document reads as. Ids and achievements live in lists but are
 * stored as joined text, so BeforeSerialization has to run before writing and AfterDeserialization
 * after reading. Fields and Walk flatten an object tree into a dictionary of path and text, which
 * lets whole profiles be compared in one assertion; the file and recovery tests use them too.
 */
using System.Reflection;
using System.Text;
using System.Xml.Linq;
using Kestova.Game.Profile;

namespace Kestova.Game.Tests.Profile;

public class ProfileDocumentTests
{
    [Fact]
    public void DocumentIsUtf8WithBomDeclarationAndNoIndentation()
    {
        var bytes = Serializer.ToXmlBytes(new CfgProfile());

        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
        // The three mark bytes are cut off first, because GetString would keep them as a leading
        // character and the StartsWith check would fail.
        var text = Encoding.UTF8.GetString(bytes[3..]);
        Assert.StartsWith("<?xml version=\"1.0\" encoding=\"utf-8\"?><profile", text);
        Assert.DoesNotContain("\n", text);
        Assert.DoesNotContain("> <", text);
    }

    [Fact]
    public void ElementsAndAttributesAreNamedAndOrderedAsTheFileFormatSays()
    {
        var profile = new CfgProfile();
        // One car and one level are needed so that the paths "cs/c" and "ls/l" below find an
        // element.
        profile.Cars.Add(new CfgUnlockedCar(1, 0, 0, 0));
        profile.Levels.Add(new CfgUnlockedLevel(1, 1, 1));
        profile.BeforeSerialization();
        var root = XDocument.Parse(Serializer.SaveToText(profile, Serializer.EncryptionType.None)).Root!;

        Assert.Equal("profile", root.Name.LocalName);
        Assert.Equal(["var", "set", "inv", "pro", "dbd", "fix", "cs", "ls"], Children(root));
        Assert.Equal(["cgcfg", "ref_cd", "unl_fu", "pcsn", "pcbc", "tdtl", "lps", "lpl", "lpgm", "nfsad"], Children(root.Element("var")!));
        Assert.Equal(["soc", "lan", "gra", "sou", "gam", "ste"], Children(root.Element("set")!));
        Assert.Equal(["cur", "cus", "tun", "tat", "frd", "oth", "rat", "rew", "act", "ulach", "ucach"], Children(root.Element("pro")!));
        Assert.Equal(["dcu", "cutw", "lgs"], Children(root.Element("dbd")!));
        Assert.Equal(["f1"], Children(root.Element("fix")!));

        // Keys are element paths below the root. An empty array states that the element must exist
        // but carry no attributes.
        var attributes = new Dictionary<string, string[]>
        {
            ["set/soc"] = ["si", "fb"],
            ["set/lan"] = ["lang"],
            ["set/gra"] = ["scq", "pcq", "tm", "res"],
            ["set/sou"] = ["s", "m"],
            ["set/gam"] = [],
            ["set/ste"] = ["cs", "cp", "ts", "ic"],
            ["inv"] = ["c1", "c2", "f", "lvl", "xp"],
            ["pro/cur"] = ["c1s", "c2s", "c1e", "c2e", "c1b", "c2b"],
            ["pro/cus"] = ["w", "c", "r", "p"],
            ["pro/tun"] = ["s", "a", "b", "t"],
            ["pro/tat"] = ["pl", "pa", "cr", "ts", "pg"],
            ["pro/frd"] = ["pl"],
            ["pro/oth"] = ["ch", "sc", "dist", "run"],
            ["pro/rat"] = ["r", "p", "a", "d", "l"],
            ["pro/rew"] = ["col", "car"],
            ["pro/act"] = ["a1", "a2"],
            ["dbd"] = ["dc"],
            ["cs/c"] = ["id", "dist2", "frga", "lic", "swin", "scol", "srim", "slic", "sus", "sua", "sub", "sut", "cwin", "ccol", "crim"],
            ["ls/l"] = ["cid", "sid", "lid", "tid", "timev", "scr", "tpl", "tp2", "tp3"],
        };
        foreach (var (path, names) in attributes)
        {
            // Steps down one name at a time, so "pro/cur" goes from the root to pro and then to
            // cur; where names repeat, the first element is taken.
            var element = path.Split('/').Aggregate(root, (e, name) => e.Element(name)!);
            // Both sides are sorted because attribute order has no meaning in XML, unlike the
            // element order checked above.
            Assert.Equal(names.Order(), element.Attributes().Where(a => !a.IsNamespaceDeclaration).Select(a => a.Name.LocalName).Order());
        }
    }

    [Fact]
    public void ValuesAreWrittenInTheirStoredForms()
    {
        var profile = new CfgProfile();
        // The Local kind matters: it makes the writer append the zone offset. The untouched date
        // checked further down has no kind and is stored without one.
        profile.Variables.AutoRefuelCooldown = new DateTime(2026, 3, 14, 12, 30, 5, DateTimeKind.Local);
        var root = XDocument.Parse(Serializer.SaveToText(profile, Serializer.EncryptionType.None)).Root!;

        var local = root.Element("var")!.Element("ref_cd")!.Value;
        // The offset is asked for that date, not for today, since daylight saving can make the two
        // differ.
        var offset = TimeZoneInfo.Local.GetUtcOffset(profile.Variables.AutoRefuelCooldown);
        Assert.StartsWith("2026-03-14T12:30:05", local);
        // A TimeSpan format writes no sign, so it is put in front by hand: one hour ahead of UTC
        // gives "+01:00".
        Assert.EndsWith((offset < TimeSpan.Zero ? "-" : "+") + offset.ToString("hh\\:mm"), local);
        Assert.Equal("0001-01-01T00:00:00", root.Element("var")!.Element("unl_fu")!.Value);
        Assert.Equal("0.1", root.Element("set")!.Element("sou")!.Attribute("m")!.Value);
        Assert.Equal("120", root.Element("var")!.Element("tdtl")!.Value);
        Assert.Equal("true", root.Element("set")!.Element("soc")!.Attribute("si")!.Value);
        Assert.Equal("false", root.Element("fix")!.Element("f1")!.Value);
        Assert.Equal("", root.Element("var")!.Element("cgcfg")!.Value);
    }

    [Fact]
    public void AbsentValuesKeepTheirInitialValuesAndUnknownElementsAreIgnored()
    {
        // Holds a few known values among an unknown element, attribute and section; everything
        // else is absent and has to come from the constructors.
        const string xml = "<?xml version=\"1.0\" encoding=\"utf-8\"?><profile><var><lps>3</lps><future>1</future></var>"
            + "<inv c1=\"25\" f=\"4\" extra=\"x\" /><pro><rat d=\"true\" /></pro><cs><c id=\"2\" ccol=\"5,6\" /></cs><news><item /></news></profile>";

        var profile = Serializer.LoadFromText<CfgProfile>(xml, Serializer.EncryptionType.None);
        profile.AfterDeserialization();

        Assert.Equal(3, profile.Variables.LastPickedStage);
        Assert.Equal(1, profile.Variables.LastPickedLevel);
        Assert.Equal(120f, profile.Variables.TestDriveTimeLeft);
        Assert.Equal((25UL, 25UL), (profile.Inventory.Currency1, profile.Inventory.Currency1ReadOnly));
        Assert.Equal(4, profile.Inventory.Fuel);
        // Level stays 0 here: the level 1 of a new game is not an initial value of the record but
        // comes from loading when there is no profile.
        Assert.Equal((0, 0), (profile.Inventory.Level, profile.Inventory.Experience));
        Assert.Equal((1, 15, true), (profile.Progress.Rate.Run, profile.Progress.Rate.Parked, profile.Progress.Rate.Rated));
        Assert.Equal("en-US", profile.Settings.Language.Language);
        Assert.Equal(0.1f, profile.Settings.Sound.Music);
        // This car has no cwin attribute, which gives an empty list and not a null one.
        Assert.Empty(profile.Cars[0].UnlockedWindows);
        Assert.Equal([5, 6], profile.Cars[0].UnlockedColors);
        Assert.Empty(profile.Levels);
    }

    [Fact]
    public void AFullProfileRoundTripsEveryField()
    {
        var full = ProfileFixtures.Full();
        var fresh = new CfgProfile();

        // The fixture must really leave no field at its initial value, or the round trip proves nothing for it.
        var initial = Fields(fresh);
        var set = Fields(full);
        // Keys containing Xml are skipped because that joined text is filled only by
        // BeforeSerialization, which has run on neither profile yet. A key missing from the full
        // profile reads as null and so counts as different.
        Assert.All(initial.Keys.Where(k => !k.Contains("Xml", StringComparison.Ordinal)), key => Assert.NotEqual(initial[key], set.GetValueOrDefault(key)));

        // Fills the joined list text that gets written. It also makes the final comparison cover
        // the Xml members, which the read profile gets from the document.
        full.BeforeSerialization();
        var read = Serializer.LoadFromText<CfgProfile>(Serializer.SaveToText(full, Serializer.EncryptionType.None), Serializer.EncryptionType.None);
        read.AfterDeserialization();

        Assert.Equal(Fields(full), Fields(read));
    }

    private static string[] Children(XElement element) => element.Elements().Select(e => e.Name.LocalName).ToArray();

    /// <summary>Every public field and readable property of the tree, by path, as text.</summary>
    internal static Dictionary<string, string> Fields(object record)
    {
        var result = new Dictionary<string, string>();
        Walk(record, "", result);
        return result;
    }

    /// <summary>
    /// Goes down recursively until it meets a simple value, building paths such as
    /// ".Cars[0].UnlockedColors[1]". The tree must hold no cycles, or the walk would not end.
    /// </summary>
    private static void Walk(object? value, string path, Dictionary<string, string> into)
    {
        switch (value)
        {
            case null:
                // A marker of its own keeps null apart from an empty string in the comparison.
                into[path] = "<null>";
                return;
            // Simple types have to be listed here. A type such as long or double has no public
            // instance fields or properties, so without a case it would leave no entry and go
            // uncompared.
            case string or bool or byte or int or ulong or float:
                into[path] = Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)!;
                return;
            case DateTime moment:
                // Universal time makes equal moments give equal text whatever their kind, and "O"
                // keeps fractions of a second.
                into[path] = moment.ToUniversalTime().ToString("O");
                return;
            case System.Collections.IList list:
                // The count gives an empty list an entry of its own, so that it still differs from
                // a filled one.
                into[path + ".Count"] = list.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
                for (var i = 0; i < list.Count; i++)
                {
                    Walk(list[i], $"{path}[{i}]", into);
                }

                return;
        }

        var type = value.GetType();
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            Walk(field.GetValue(value), path + "." + field.Name, into);
        }

        foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            // Indexers need an argument, and GetValue without one would throw.
            if (property.GetIndexParameters().Length == 0)
            {
                Walk(property.GetValue(value), path + "." + property.Name, into);
            }
        }
    }
}
