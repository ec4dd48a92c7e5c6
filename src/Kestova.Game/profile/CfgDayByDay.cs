/*
 * Keeps the daily-reward state as XML fields, with the day count held twice, as encoded text and
 * as a plain number, both written by the DaysCount setter.
 */
using System.Xml.Serialization;

namespace Kestova.Game.Profile;

/// <summary>Daily-reward state.</summary>
public class CfgDayByDay
{
    /// <summary>Consecutive days that win the daily-reward car.</summary>
    public static int DaysToUnlockCar = 30;

    private string _daysCount = "";
    private int _daysCountReadOnly;

    [XmlElement("dcu")]
    public bool CarUnlocked;

    [XmlElement("cutw")]
    public bool CarUnlockedThisWeek;

    [XmlElement("lgs")]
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

    /// <summary>
    /// Returns the plain copy without decoding; it stays 0 until the setter runs.
    /// </summary>
    public int DaysCountReadOnly => _daysCountReadOnly;
}
