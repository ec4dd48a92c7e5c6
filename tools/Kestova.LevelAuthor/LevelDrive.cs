/*
 * Drives one level in a fresh temporary data folder, so runs share no saved files, and cleans up
 * even when the run throws.
 */
using Kestova.Content.Scenes;
using Kestova.Engine.Platform;
using Kestova.Game.CrossPlatformInput;

namespace Kestova.LevelAuthor;

internal static class LevelDrive
{
    /// <summary>Runs the level from the assets under <see cref="Engine.Resources.Resources.AssetsRoot"/> with the given drive and car.</summary>
    public static ScriptedRunResult Run(int stage, int level, DrivePath path, int carId, int maxSeconds = 150)
    {
        var folder = Path.Combine(Path.GetTempPath(), "kestova-levelauthor-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            return ScriptedLevelRun.Run(stage, level, carId, path, folder, maxSeconds);
        }
        finally
        {
            DataFolder.Override(null);
            // A folder that fails to delete with an IOException is left behind, keeping the run's
            // result.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
