using System.Xml.Serialization;

namespace Kestova.Game.Profile;

/// <summary>The player's settings.</summary>
public class CfgSettings
{
    [XmlElement("soc")]
    public CfgSettingsSocial Social = new();

    [XmlElement("lan")]
    public CfgSettingsLanguage Language = new();

    [XmlElement("gra")]
    public CfgSettingsGraphics Graphics = new();

    [XmlElement("sou")]
    public CfgSettingsSound Sound = new();

    [XmlElement("gam")]
    public CfgSettingsGameplay Gameplay = new();

    [XmlElement("ste")]
    public CfgSettingsSteering Steering = new();
}

public class CfgSettingsSocial
{
    /// <summary>Sign in to the game services at start-up.</summary>
    [XmlAttribute("si")]
    public bool SignedIn = true;

    /// <summary>Kept for the document; nothing uses it.</summary>
    [XmlAttribute("fb")]
    public bool Facebook;
}

public class CfgSettingsLanguage
{
    /// <summary>Culture code of the interface language.</summary>
    [XmlAttribute("lang")]
    public string Language = "en-US";
}

public class CfgSettingsGraphics
{
    [XmlAttribute("scq")]
    public byte StaticCarsQuality = 1;

    [XmlAttribute("pcq")]
    public byte PlayersCarQuality = 2;

    /// <summary>1 draws tyre marks, 0 does not.</summary>
    [XmlAttribute("tm")]
    public byte TireMarksEnabled = 1;

    /// <summary>Render resolution factor.</summary>
    [XmlAttribute("res")]
    public float Resolution = 1f;
}

public class CfgSettingsSound
{
    /// <summary>Effects volume, 0 to 1.</summary>
    [XmlAttribute("s")]
    public float Sound = 1f;

    /// <summary>Music volume, 0 to 1.</summary>
    [XmlAttribute("m")]
    public float Music = 0.1f;
}

/// <summary>No gameplay settings yet; the element is kept in the document.</summary>
public class CfgSettingsGameplay
{
}

public class CfgSettingsSteering
{
    [XmlAttribute("cs")]
    public float ControllersScale = 1f;

    [XmlAttribute("cp")]
    public float ControllersPosition;

    /// <summary>Steer by tilting instead of the on-screen wheel.</summary>
    [XmlAttribute("ts")]
    public byte TiltSteering;

    /// <summary>Mirror the pedal and steering sides.</summary>
    [XmlAttribute("ic")]
    public byte InvertControls;
}
