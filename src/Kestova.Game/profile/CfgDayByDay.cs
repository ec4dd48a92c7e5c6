using System.Xml.Serialization;

namespace Kestova.Game.Profile;

/// <summary>Daily-reward state.</summary>
public class CfgDayByDay
{
    /// <summary>Consecutive days that win the daily-reward car.</summary>
    public static int DaysToUnlockCar = 30;

    private string _daysCount = "";
    private int _daysCountReadOnly;

    [XmlElement("dcu", Order = 1)]
    public bool CarUnlocked;

    [XmlElement("cutw", Order = 2)]
    public bool CarUnlockedThisWeek;

    [XmlElement("lgs", Order = 3)]
    public DateTime LastClaimedReward = DateTime.MinValue;

    /// <summary>Days counted so far (guarded).</summary>
    [XmlAttribute("dc")]
    public int DaysCount
    {
        get => _daysCount.RemovePrePostFix();
        set
        {
            _daysCount = value.PrePostfix();
            _daysCountReadOnly = value;
        }
    }

    public int DaysCountReadOnly => _daysCountReadOnly;
}
