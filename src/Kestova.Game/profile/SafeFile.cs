namespace Kestova.Game.Profile;

/// <summary>
/// Replaces a file so that an interrupted write never costs the previous
/// contents: the new bytes go to a temporary file in the same folder and are
/// flushed to the disk; the file on disk is copied, flushed and renamed over
/// "&lt;name&gt;.bak"; then the temporary file is renamed over the file. Each rename
/// is atomic, so at every instant the file and its backup both exist and are
/// whole (from the second save on). A write that fails removes what it left.
/// </summary>
public static class SafeFile
{
    public const string TempSuffix = ".tmp";
    public const string BackupSuffix = ".bak";

    /// <summary>The new contents are on disk in the temporary file.</summary>
    public const string StepTempWritten = "temp written";

    /// <summary>A copy of the file on disk is on disk beside the backup.</summary>
    public const string StepBackupCopied = "backup copied";

    /// <summary>That copy has become the backup; the file itself is still the old one.</summary>
    public const string StepBackupReplaced = "backup replaced";

    /// <summary>Called with each step as it is reached (tests use it to stop a save where a kill could).</summary>
    internal static Action<string>? AtStep { get => Core.GameLinks.Current.SafeFileStep; set => Core.GameLinks.Current.SafeFileStep = value; }

    public static void Write(string path, byte[] contents)
    {
        var temp = path + TempSuffix;
        var backup = path + BackupSuffix;
        var backupTemp = backup + TempSuffix;
        try
        {
            WriteDurably(temp, contents);
            AtStep?.Invoke(StepTempWritten);
            if (File.Exists(path))
            {
                WriteDurably(backupTemp, File.ReadAllBytes(path));
                AtStep?.Invoke(StepBackupCopied);
                File.Move(backupTemp, backup, overwrite: true);
                AtStep?.Invoke(StepBackupReplaced);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            Remove(temp);
            Remove(backupTemp);
            throw;
        }
    }

    private static void WriteDurably(string path, byte[] contents)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(contents);
        stream.Flush(flushToDisk: true);
    }

    private static void Remove(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What cannot be removed now is overwritten by the next save's own temporary file.
        }
    }
}
