using System.Text.Json.Serialization;
using Kestova.Engine.Resources;

namespace Kestova.Game.Services;

/// <summary>
/// A one-time special offer sold in the store: an amount of cash and gold, and
/// possibly a car. Element 0 of the packs is the basic offer, element 1 the offer on
/// the car of the first test drive. Authored in assets/config/starterpacks.json.
/// </summary>
public sealed class CfgStarterPack
{
    /// <summary>Resource path of the packs under assets/.</summary>
    public const string ResourcePath = "config/starterpacks";

    public StarterPackType Type;

    /// <summary>The store product code of the offer (30 for the basic pack, 31 for the tested car).</summary>
    public int IapCode;

    public int DiscountPercent;

    public int Currency1;

    public int Currency2;

    /// <summary>Catalogue id of the car in the pack; 0 when the pack has no car.</summary>
    public int CarId;

    /// <summary>Loads the packs from their data file; null when the file is missing or unreadable.</summary>
    public static CfgStarterPack[]? LoadAll() => Resources.Load<StarterPackFile>(ResourcePath)?.Packs;

    [JsonConverter(typeof(JsonStringEnumConverter<StarterPackType>))]
    public enum StarterPackType
    {
        Basic = 0,
        TestedCar = 1,
    }

    private sealed class StarterPackFile
    {
        public CfgStarterPack[] Packs = [];
    }
}
