using System.Xml.Serialization;

namespace Kestova.Game.Profile;

/// <summary>The Time Attack record of one car on one level.</summary>
public class CfgUnlockedLevel
{
    [XmlAttribute("cid")] public byte CarId;
    [XmlAttribute("sid")] public byte StageId;
    [XmlAttribute("lid")] public byte LevelId;

    /// <summary>Best trophy: 0 none, 1 bronze, 2 silver, 3 gold.</summary>
    [XmlAttribute("tid")] public byte TrophyId;

    /// <summary>Personal best in hundredths of a second; 0 = no finished run yet.</summary>
    [XmlAttribute("timev")] public int TimeValMs;

    [XmlAttribute("scr")] public int Score;
    [XmlAttribute("tpl")] public int TimesSucceed;
    [XmlAttribute("tp2")] public int TimesCrashed;
    [XmlAttribute("tp3")] public int TimesTooSlow;

    public CfgUnlockedLevel()
    {
    }

    public CfgUnlockedLevel(byte carId, byte stageId, byte levelId)
    {
        CarId = carId;
        StageId = stageId;
        LevelId = levelId;
    }

    public CfgUnlockedLevel(byte carId, byte stageId, byte levelId, byte trophyId, int timeValMs, int score)
        : this(carId, stageId, levelId)
    {
        TrophyId = trophyId;
        TimeValMs = timeValMs;
        Score = score;
    }
}
