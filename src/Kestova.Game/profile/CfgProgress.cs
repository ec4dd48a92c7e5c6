/*
 * Groups the player's counters and flags by topic in small classes, each stored as a child element
 * with its values as attributes. The two achievement lists are not serialized themselves:
 * CfgProfile.BeforeSerialization joins them into comma-separated strings before writing, and
 * AfterDeserialization splits those strings again after reading. A name containing a comma would
 * therefore come back as two.
 */
using System.Xml.Serialization;

namespace Kestova.Game.Profile;

/// <summary>Statistics counters, special-offer flags and achievements.</summary>
public class CfgProgress
{
    /// <summary>
    /// When the element is absent, XmlSerializer leaves this initial object in place; one read as
    /// nil becomes null, and CfgProfile.DropUnusableRecords replaces it.
    /// </summary>
    [XmlElement("cur")]
    public CfgProgressCurrency Currency = new();

    [XmlElement("cus")]
    public CfgProgressCustomization Customization = new();

    [XmlElement("tun")]
    public CfgProgressTuning Tuning = new();

    [XmlElement("tat")]
    public CfgProgressTimeAttack TimeAttack = new();

    [XmlElement("frd")]
    public CfgProgressFreeRide FreeRide = new();

    [XmlElement("oth")]
    public CfgProgressOther Other = new();

    [XmlElement("rat")]
    public CfgProgressRate Rate = new();

    [XmlElement("rew")]
    public CfgProgressRewards Rewards = new();

    [XmlElement("act")]
    public CfgProgressActions Actions = new();

    /// <summary>Stored form of <see cref="UnlockedAchievements"/>.</summary>
    [XmlElement("ulach")]
    public string XmlUnlockedAchievements = "";

    /// <summary>Stored form of <see cref="UnclaimedAchievements"/>.</summary>
    [XmlElement("ucach")]
    public string XmlUnclaimedAchievements = "";

    /// <summary>Names of the achievements earned, in the order earned.</summary>
    [XmlIgnore]
    public List<string> UnlockedAchievements = new();

    /// <summary>Earned achievements whose reward has not been collected.</summary>
    [XmlIgnore]
    public List<string> UnclaimedAchievements = new();
}

public class CfgProgressCurrency
{
    /// <summary>
    /// The short quoted names are the stored format. Changing one leaves the old attribute unread,
    /// so the counter loads as 0; the C# name can change freely.
    /// </summary>
    [XmlAttribute("c1s")] public int Currency1Spend;
    [XmlAttribute("c2s")] public int Currency2Spend;
    [XmlAttribute("c1e")] public int Currency1Earn;
    [XmlAttribute("c2e")] public int Currency2Earn;
    [XmlAttribute("c1b")] public int Currency1Buy;
    [XmlAttribute("c2b")] public int Currency2Buy;
}

public class CfgProgressCustomization
{
    [XmlAttribute("w")] public int Windows;
    [XmlAttribute("c")] public int Colors;
    [XmlAttribute("r")] public int Rims;
    [XmlAttribute("p")] public int Plates;
}

/// <summary>
/// Overall has no setter, so it is not stored but summed on each read: 2, 1, 0 and 3 give 6. A new
/// kind of upgrade must be added to that sum.
/// </summary>
public class CfgProgressTuning
{
    [XmlAttribute("s")] public int Speed;
    [XmlAttribute("a")] public int Acceleration;
    [XmlAttribute("b")] public int Brakes;
    [XmlAttribute("t")] public int Turning;

    /// <summary>All upgrades bought.</summary>
    public int Overall => Speed + Acceleration + Brakes + Turning;
}

public class CfgProgressTimeAttack
{
    [XmlAttribute("pl")] public int Played;
    [XmlAttribute("pa")] public int Parked;
    [XmlAttribute("cr")] public int Crashed;
    [XmlAttribute("ts")] public int TooSlow;
    [XmlAttribute("pg")] public int PayAndGo;
}

public class CfgProgressFreeRide
{
    /// <summary>
    /// Shares "pl" with the Time Attack counter without a clash, because each group is its own
    /// element.
    /// </summary>
    [XmlAttribute("pl")] public int Played;
}

public class CfgProgressOther
{
    [XmlAttribute("ch")] public int ConesHit;
    [XmlAttribute("sc")] public int Score;

    /// <summary>Metres driven.</summary>
    [XmlAttribute("dist")] public int Distance;

    /// <summary>Number of game launches.</summary>
    [XmlAttribute("run")] public int Run;
}

/// <summary>State of the rate-the-game prompt.</summary>
public class CfgProgressRate
{
    /// <summary>
    /// Run starts at 1 and Parked at 15, so a profile lacking these attributes begins there and not
    /// at 0.
    /// </summary>
    [XmlAttribute("r")] public int Run = 1;
    [XmlAttribute("p")] public int Parked = 15;
    [XmlAttribute("a")] public int Later;
    [XmlAttribute("d")] public bool Rated;
    [XmlAttribute("l")] public bool Liked;
}

/// <summary>Kept for the document; nothing changes them.</summary>
public class CfgProgressRewards
{
    [XmlAttribute("col")] public int Collected;
    [XmlAttribute("car")] public int Cars;
}

/// <summary>Special offers the player must not see again.</summary>
public class CfgProgressActions
{
    [XmlAttribute("a1")] public bool HideSpecialOfferBasic;
    [XmlAttribute("a2")] public bool HideSpecialOfferTestedCar;
}
