using Kestova.Engine.Rendering;
using Kestova.Engine.Resources;
using System.Text.Json.Serialization;

namespace Kestova.Game.Cars;

/// <summary>
/// The car catalogue: every car the garage offers and every customisation part,
/// with prices, default looks, upgrade steps and material names. Authored content
/// (assets/config/cars.json); nothing writes it while the game runs.
/// </summary>
public sealed class CfgCars
{
    /// <summary>Resource path of the catalogue under assets/.</summary>
    public const string ResourcePath = "config/cars";

    /// <summary>One entry per car, in the order the garage lists them.</summary>
    public CfgCarSetup[] Setups = [];

    public CfgCarQuality Quality = new();

    public CfgCarWindowColor[] CarWindows = [];

    public CfgCarColor[] CarColors = [];

    /// <summary>Rims; the id names the rim's model and texture.</summary>
    public CfgCarCustom[] CarRims = [];

    /// <summary>The price of changing the licence-plate text (its id is not used).</summary>
    public CfgCarCustom CarPlates = new();

    public CfgCarSetup? GetCarSetup(int id)
    {
        foreach (var setup in Setups ?? [])
        {
            if (setup.Id == id)
            {
                return setup;
            }
        }

        return null;
    }

    public CfgCarColor? GetCarColor(int colorId) => FirstWithId(CarColors, colorId);

    public CfgCarWindowColor? GetCarWindow(int windowId) => FirstWithId(CarWindows, windowId);

    public CfgCarCustom? GetCarRim(int rimId) => FirstWithId(CarRims, rimId);

    /// <summary>Loads the catalogue; null when its data file is missing or unreadable (the latter is logged as an error).</summary>
    public static CfgCars? Load() => Resources.Load<CfgCars>(ResourcePath);

    private static T? FirstWithId<T>(T[]? items, int id) where T : CfgCarCustom
    {
        if (items is not null)
        {
            foreach (var item in items)
            {
                if (item.Id == id)
                {
                    return item;
                }
            }
        }

        return null;
    }
}

/// <summary>A part that can be bought: a price in cash (currency 1) and in gold (currency 2).</summary>
public class CfgCarCustom
{
    public int Id;
    public int CostCur1;
    public int CostCur2;
}

/// <summary>A paint colour with the body-material colours for the garage and each stage's lighting.</summary>
public sealed class CfgCarColor : CfgCarCustom
{
    /// <summary>The swatch colour .</summary>
    [JsonConverter(typeof(HexColorConverter))]
    public Color Color = Color.White;

    public CfgCarColorTweak TweakGarage = new();
    public CfgCarColorTweak TweakStage1 = new();
    public CfgCarColorTweak TweakStage2 = new();
    public CfgCarColorTweak TweakStage3 = new();

    /// <summary>The tweak for a stage id; stage 4 and the garage (0) use the garage tweak.</summary>
    public CfgCarColorTweak GetTweak(int stageId) => stageId switch
    {
        1 => TweakStage1,
        2 => TweakStage2,
        3 => TweakStage3,
        _ => TweakGarage,
    };
}

/// <summary>Body-material colours under one lighting.</summary>
public sealed class CfgCarColorTweak
{
    [JsonConverter(typeof(HexColorConverter))]
    public Color Main = Color.White;

    [JsonConverter(typeof(HexColorConverter))]
    public Color Reflection = Color.White;
}

/// <summary>A window tint.</summary>
public sealed class CfgCarWindowColor : CfgCarCustom
{
    /// <summary>Glass colour.</summary>
    [JsonConverter(typeof(HexColorConverter))]
    public Color Color = Color.White;

    [JsonConverter(typeof(HexColorConverter))]
    public Color ReflectionColor = Color.White;

    /// <summary>The swatch on the customisation button.</summary>
    [JsonConverter(typeof(HexColorConverter))]
    public Color PreviewColor = Color.White;
}

/// <summary>
/// Material names per graphics quality, indexed by the player's car-quality setting;
/// each is a resource name under "CarMaterials/".
/// </summary>
public sealed class CfgCarQuality
{
    public string[] Body = [];
    public string[] Interior = [];
    public string[] Lights = [];
    public string[] Matte = [];
    public string[] Taillights = [];
    public string[] Wheels = [];
    public string[] Windows = [];
}
