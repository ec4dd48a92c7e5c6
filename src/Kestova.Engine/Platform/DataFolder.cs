namespace Kestova.Engine.Platform;

/// <summary>
/// The folder the game keeps the player's files in: the operating system's
/// convention unless the command line moved it.
/// </summary>
public static class DataFolder
{
    private static string? _override;

    /// <summary>The folder, created on first use.</summary>
    public static string Path
    {
        get
        {
            var path = _override ?? DefaultPath();
            Directory.CreateDirectory(path);
            return path;
        }
    }

    /// <summary>
    /// Null when the folder exists or could be made; otherwise one line that says
    /// which folder cannot be used and why (it is a file, lies under a file, or the
    /// system refused to create it).
    /// </summary>
    public static string? Problem()
    {
        var path = _override ?? DefaultPath();
        if (File.Exists(path))
        {
            return $"The data folder {path} is a file, not a folder. Move that file away or choose another folder with --data-dir.";
        }

        try
        {
            Directory.CreateDirectory(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"The data folder {path} cannot be created ({e.Message}). Choose another folder with --data-dir.";
        }
    }

    /// <summary>Moves the data folder (the --data-dir option and tests); null goes back to the default.</summary>
    public static void Override(string? path) => _override = path is null ? null : System.IO.Path.GetFullPath(path);

    /// <summary>The folder the operating system's convention gives.</summary>
    public static string DefaultPath()
    {
        if (OperatingSystem.IsWindows())
        {
            return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Kestova");
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return System.IO.Path.Combine(home, "Library", "Application Support", "Kestova");
        }

        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrEmpty(xdg) ? System.IO.Path.Combine(home, ".local", "share") : xdg;
        return System.IO.Path.Combine(root, "kestova");
    }
}
