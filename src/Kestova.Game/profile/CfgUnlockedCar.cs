using System.Xml.Serialization;
using Kestova.Game.Cars;

namespace Kestova.Game.Profile;

/// <summary>One owned car: what it has done, how it looks and how it is upgraded.</summary>
public class CfgUnlockedCar
{
    [XmlAttribute("id")] public int Id;

    /// <summary>Metres driven with this car.</summary>
    [XmlAttribute("dist2")] public int Distance;

    [XmlAttribute("frga")] public int FreeRideGames;
    [XmlAttribute("lic")] public int ChangedLicenceCount;
    [XmlAttribute("swin")] public int SelectedWindowId;
    [XmlAttribute("scol")] public int SelectedColorId;
    [XmlAttribute("srim")] public int SelectedRimId;

    /// <summary>Licence-plate text; "" is the car's own plate.</summary>
    [XmlAttribute("slic")] public string SelectedLicense = "";

    [XmlAttribute("sus")] public int SelectedUpgradeSpeed;
    [XmlAttribute("sua")] public int SelectedUpgradeAcceleration;
    [XmlAttribute("sub")] public int SelectedUpgradeBrakes;
    [XmlAttribute("sut")] public int SelectedUpgradeTurning;

    [XmlAttribute("cwin")] public string XmlUnlockedWindows = "";
    [XmlAttribute("ccol")] public string XmlUnlockedColors = "";
    [XmlAttribute("crim")] public string XmlUnlockedRims = "";

    /// <summary>Window tints owned.</summary>
    [XmlIgnore] public List<int> UnlockedWindows = new();

    /// <summary>Body colours owned.</summary>
    [XmlIgnore] public List<int> UnlockedColors = new();

    /// <summary>Rims owned.</summary>
    [XmlIgnore] public List<int> UnlockedRims = new();

    /// <summary>An empty record, as the document reader makes it.</summary>
    public CfgUnlockedCar()
    {
    }

    /// <summary>A newly acquired car in the default looks of its catalogue entry.</summary>
    public CfgUnlockedCar(CfgCarSetup setup)
        : this(setup.Id, setup.DefaultWindowsId, setup.DefaultColorId, setup.DefaultRimsId)
    {
    }

    /// <summary>A newly acquired car in the given looks.</summary>
    public CfgUnlockedCar(int id, int defaultWindowId, int defaultColorId, int defaultRimId)
    {
        Id = id;
        SelectedWindowId = defaultWindowId;
        SelectedColorId = defaultColorId;
        SelectedRimId = defaultRimId;
        UnlockedWindows.Add(defaultWindowId);
        UnlockedColors.Add(defaultColorId);
        UnlockedRims.Add(defaultRimId);
    }

    /// <summary>All upgrade steps bought for this car.</summary>
    public int GetUpgradeLevel() => SelectedUpgradeSpeed + SelectedUpgradeAcceleration + SelectedUpgradeBrakes + SelectedUpgradeTurning;
}
