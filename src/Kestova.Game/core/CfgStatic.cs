using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kestova.Game.Core;

/// <summary>
/// Constants of the build: the store it is made for, the profile key and IV,
/// and the published version of each store. Read from assets/config/static.json.
/// </summary>
public sealed class CfgStatic
{
    /// <summary>Resource path of the file the values come from.</summary>
    public const string ResourcePath = "config/static";

    public GameConfig.StoreType Store = GameConfig.StoreType.Google;

    /// <summary>Base64 text of the 32-byte profile key.</summary>
    public string SecretKey = "";

    /// <summary>Base64 text of the 32-byte profile IV.</summary>
    public string SecretIv = "";

    public string GameVersion = "";

    public CfgGameVersion Google = new();

    public CfgGameVersion Amazon = new();

    public CfgGameVersion Apple = new();

    /// <summary>Bundle code of the version published in this build's store.</summary>
    [JsonIgnore]
    public int GameBundleCode => Store switch
    {
        GameConfig.StoreType.Google => Google.BundleCode,
        GameConfig.StoreType.Amazon => Amazon.BundleCode,
        GameConfig.StoreType.Apple => Apple.BundleCode,
        _ => throw new ArgumentOutOfRangeException(nameof(Store), Store, "Unknown store type."),
    };

    internal static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>Reads the build constants from the game's assets folder.</summary>
    public static CfgStatic LoadFromAssets() => Load(AssetFiles.PathOf(ResourcePath));

    public static CfgStatic Load(string path)
        => JsonSerializer.Deserialize<CfgStatic>(File.ReadAllText(path), JsonOptions)
           ?? throw new InvalidDataException($"{path} holds no build constants.");
}

/// <summary>A version as published in one store.</summary>
public sealed class CfgGameVersion
{
    public string PublishedVersion = "";

    public int PublishedCode;

    public int BundleCode;
}

/// <summary>Where the JSON data files of the game lie next to the program.</summary>
internal static class AssetFiles
{
    public static string PathOf(string resourcePath)
        => Path.Combine(AppContext.BaseDirectory, "assets", resourcePath + ".json");
}
