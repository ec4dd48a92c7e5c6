namespace Kestova.Game.Profile;

/// <summary>
/// Replaces a file so that an interrupted write never costs the previous
/// contents: the new bytes go to a temporary file in the same folder, are
/// flushed to the disk, and then take the old file's place in one rename; the
/// old file stays as "&lt;name&gt;.bak".
/// </summary>
public static class SafeFile
{
    public const string TempSuffix = ".tmp";
    public const string BackupSuffix = ".bak";

    /// <summary>Called after the temporary file is on disk and before it replaces the file (tests use it to interrupt a save).</summary>
    internal static Action<string>? BeforeReplace { get; set; }

    public static void Write(string path, byte[] contents)
    {
        var temp = path + TempSuffix;
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(contents);
            stream.Flush(flushToDisk: true);
        }

        BeforeReplace?.Invoke(temp);

        if (File.Exists(path))
        {
            File.Replace(temp, path, path + BackupSuffix, ignoreMetadataErrors: true);
        }
        else
        {
            File.Move(temp, path, overwrite: true);
        }
    }
}
