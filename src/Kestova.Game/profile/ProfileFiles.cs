using System.Globalization;
using Kestova.Engine.Core;
using Kestova.Engine.Platform;
using Kestova.Game.Core;

namespace Kestova.Game.Profile;

/// <summary>
/// Reads the profile file without ever stopping the game on a damaged one:
/// a file that cannot be deciphered or parsed is moved aside (never deleted),
/// the backup of the previous save is tried, and only then a new game starts.
/// </summary>
public static class ProfileFiles
{
    public const string UnreadableSuffix = ".unreadable-";

    /// <summary>The stored profile, or null when a new game has to start.</summary>
    public static CfgProfile? Load(string path, CfgStatic keys)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        if (TryRead(path, keys, out var profile, out var error))
        {
            return profile;
        }

        var aside = MoveAside(path);
        var backup = path + SafeFile.BackupSuffix;
        if (File.Exists(backup))
        {
            if (TryRead(backup, keys, out profile, out var backupError))
            {
                Log.Warning($"The profile {path} could not be read ({error}); it was kept as {aside} and the previous save {backup} was loaded.");
                return profile;
            }

            var backupAside = MoveAside(backup);
            Log.Warning($"The profile {path} could not be read ({error}) nor could its backup ({backupError}); they were kept as {aside} and {backupAside}, and a new profile was started.");
            return null;
        }

        Log.Warning($"The profile {path} could not be read ({error}); it was kept as {aside} and a new profile was started.");
        return null;
    }

    private static bool TryRead(string path, CfgStatic keys, out CfgProfile? profile, out string error)
    {
        try
        {
            profile = Serializer.Load<CfgProfile>(path, GameConfig.ProfileEncryptionType, keys.SecretKey, keys.SecretIv);

            // The id lists are rebuilt after loading; one that cannot be makes the file as unreadable as bad XML.
            profile.CheckStoredLists();
            error = "";
            return true;
        }
        catch (Exception e) when (e is System.Security.Cryptography.CryptographicException or InvalidOperationException or InvalidDataException or FormatException or System.Xml.XmlException)
        {
            profile = null;
            error = e.InnerException is { } inner ? $"{e.Message} {inner.Message}" : e.Message;
            return false;
        }
    }

    private static string MoveAside(string path)
    {
        var stamp = Clock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = path + UnreadableSuffix + stamp;
        for (var n = 2; File.Exists(aside); n++)
        {
            aside = $"{path}{UnreadableSuffix}{stamp}-{n}";
        }

        File.Move(path, aside);
        return aside;
    }
}
