using System.Globalization;
using Kestova.Engine.Core;
using Kestova.Engine.Platform;
using Kestova.Game.Core;

namespace Kestova.Game.Profile;

/// <summary>
/// Reads the profile file without ever stopping the game on a damaged one:
/// a file that cannot be deciphered or parsed is moved aside (never deleted),
/// the backup of the previous save is tried, and only then a new game starts.
/// The backup is also tried when the profile file itself is missing, so a game
/// that died before its first save after a fallback still finds the player.
/// </summary>
public static class ProfileFiles
{
    public const string UnreadableSuffix = ".unreadable-";

    /// <summary>Renames a file; tests swap it for one that fails as a read-only folder would.</summary>
    internal static Action<string, string> MoveFile { get; set; } = (from, to) => File.Move(from, to);

    /// <summary>What reading found: the profile (null = a new game) and whether saving must stay off.</summary>
    public readonly record struct Result(CfgProfile? Profile, bool SavingBlocked);

    /// <summary>The stored profile, or null when a new game has to start.</summary>
    public static Result Load(string path, CfgStatic keys)
    {
        var backup = path + SafeFile.BackupSuffix;
        var blocked = false;
        var problems = new List<string>();
        if (File.Exists(path))
        {
            if (TryRead(path, keys, out var profile, out var error))
            {
                return new Result(profile, false);
            }

            problems.Add($"The profile {path} could not be read ({error}); {SetAside(path, ref blocked)}.");
        }

        if (File.Exists(backup))
        {
            if (TryRead(backup, keys, out var profile, out var backupError))
            {
                var why = problems.Count == 0 ? $"The profile {path} is missing" : problems[0].TrimEnd('.');
                Log.Warning($"{why}; the previous save {backup} was loaded.");
                return new Result(profile, blocked);
            }

            problems.Add($"Its backup {backup} could not be read either ({backupError}); {SetAside(backup, ref blocked)}.");
        }

        if (problems.Count > 0)
        {
            Log.Warning(string.Join(" ", problems) + " A new profile was started" + (blocked ? ", and it will not be saved over the damaged files." : "."));
        }

        return new Result(null, blocked);
    }

    private static bool TryRead(string path, CfgStatic keys, out CfgProfile? profile, out string error)
    {
        try
        {
            profile = Serializer.Load<CfgProfile>(path, GameConfig.ProfileEncryptionType, keys.SecretKey, keys.SecretIv);
            profile.DropUnusableRecords(line => Log.Warning($"{path}: {line}"));
            error = "";
            return true;
        }
        catch (Exception e)
        {
            // Whatever goes wrong while reading, the file is treated as unreadable and the game goes on.
            profile = null;
            error = e.InnerException is { } inner ? $"{e.Message} {inner.Message}" : e.Message;
            return false;
        }
    }

    /// <summary>Moves a damaged file aside; where it cannot be moved, saving is blocked so it is never overwritten.</summary>
    private static string SetAside(string path, ref bool blocked)
    {
        try
        {
            return "it was kept as " + MoveAside(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            blocked = true;
            return $"it could not be moved aside ({e.Message}) and is left as it is";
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

        MoveFile(path, aside);
        return aside;
    }
}
