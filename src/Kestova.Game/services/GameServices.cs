using Kestova.Engine.Core;

namespace Kestova.Game.Services;

/// <summary>
/// The game-services platform (sign-in, achievements with progress, one leaderboard)
/// as the game's progress code sees it. The sign-in layer installs the real one;
/// until then the player is signed out and nothing is reported.
/// </summary>
public interface IGameServices
{
    /// <summary>The platform's local user is signed in.</summary>
    bool Authenticated { get; }

    /// <summary>Posts the total score to the game's leaderboard without waiting for an answer.</summary>
    void ReportLeaderboards(int score);

    /// <summary>
    /// Reports an achievement's progress (0 to 100) by platform identifier; <paramref name="done"/>,
    /// if given, receives whether the platform accepted it.
    /// </summary>
    void ReportAchievementProgress(string achievementId, double progress, Action<bool>? done);
}

/// <summary>An achievement as the platform lists it after sign-in.</summary>
public sealed record PlatformAchievement(string Id, bool Completed);

/// <summary>The player is not signed in: nothing is reported.</summary>
public sealed class SignedOutGameServices : IGameServices
{
    public static readonly SignedOutGameServices Instance = new();

    public bool Authenticated => false;

    public void ReportLeaderboards(int score)
    {
    }

    public void ReportAchievementProgress(string achievementId, double progress, Action<bool>? done)
    {
    }
}

/// <summary>Where the game finds the game-services platform (kept in the running game's <see cref="Core.GameLinks"/>).</summary>
public static class GameServices
{
    public static IGameServices Current
    {
        get => Core.GameLinks.Current.GameServices;
        set => Core.GameLinks.Current.GameServices = value ?? SignedOutGameServices.Instance;
    }

    /// <summary>Posts a score if the player is signed in; a failure is logged and changes nothing in the game.</summary>
    public static void ReportLeaderboards(int score)
    {
        try
        {
            if (Current.Authenticated)
            {
                Current.ReportLeaderboards(score);
            }
        }
        catch (Exception e)
        {
            Log.Warning($"Game services: the score report failed: {e.Message}");
        }
    }

    /// <summary>Reports achievement progress if the player is signed in; a failure is logged and answers false.</summary>
    public static void ReportAchievementProgress(string achievementId, double progress, Action<bool>? done = null)
    {
        try
        {
            if (Current.Authenticated)
            {
                Current.ReportAchievementProgress(achievementId, progress, done);
            }
        }
        catch (Exception e)
        {
            Log.Warning($"Game services: the achievement report for '{achievementId}' failed: {e.Message}");
        }
    }
}
