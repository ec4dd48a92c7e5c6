using System.Text.Json.Serialization;
using Kestova.Engine.Resources;

namespace Kestova.Game.Core;

/// <summary>
/// Constants of the build: the store it is made for, the profile key and IV,
/// and the published version of each store. Read from assets/config/static.json.
/// </summary>
public sealed class CfgStatic
{
    /// <summary>Resource path of the file the values come from.</summary>
    public const string ResourcePath = "config/static";

    [JsonConverter(typeof(JsonStringEnumConverter<GameConfig.StoreType>))]
    public GameConfig.StoreType Store = GameConfig.StoreType.Google;

    /// <summary>Base64 text of the 32-byte profile key.</summary>
    public string SecretKey = "";

    /// <summary>Base64 text of the 32-byte profile IV.</summary>
    public string SecretIv = "";

    public string GameVersion = "";

    /// <summary>The application's own identifier in the stores.</summary>
    public string ApplicationId = "";

    /// <summary>Base64 text of the store's public key (Ed25519) that every purchase receipt must be signed with.</summary>
    public string StorePublicKey = "";

    /// <summary>Address of the game's page in the build's store; {0} is the application identifier.</summary>
    public string StorePage = "";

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

    /// <summary>Reads the build constants from the game's assets; a build without them cannot read its profile.</summary>
    public static CfgStatic LoadFromAssets()
        => Resources.Load<CfgStatic>(ResourcePath) ?? throw new InvalidDataException($"The build constants ({ResourcePath}) are missing.");
}

/// <summary>A version as published in one store.</summary>
public sealed class CfgGameVersion
{
    public string PublishedVersion = "";

    public int PublishedCode;

    public int BundleCode;
}
