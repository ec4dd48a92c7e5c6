using Kestova.Engine.Core;
using Kestova.Engine.Platform;
using Kestova.Game.GameProgress;

namespace Kestova.Game.Services;

/// <summary>A game-services platform as the sign-in layer drives it; its answers come later, on the main thread.</summary>
public interface IGameServicesPlatform : IGameServices
{
    string LocalUserName { get; }

    void SetDebugLog(bool on);

    /// <summary>Sets the platform up with its default client configuration and makes it the active one.</summary>
    void InitializeAndActivate();

    void Authenticate(Action<bool> answer);

    void SignOut();

    void SetDefaultLeaderboard(string leaderboardId);

    void LoadAchievements(Action<IEnumerable<PlatformAchievement>> answer);

    void ShowAchievementsUi();

    void ShowLeaderboardUi();

    /// <summary>Runs the answers that are due (called once a frame on the main thread).</summary>
    void Update();
}

/// <summary>
/// The desktop's game services: one local player, the achievements and the score leaderboard
/// kept in "game-services.json" in the data folder, and the platform's screens drawn by the game.
/// Setting "FailSignIn" in that file makes every sign-in fail.
/// </summary>
public sealed class LocalGameServices : IGameServicesPlatform
{
    public const string FileName = "game-services.json";

    /// <summary>Best scores kept on the leaderboard.</summary>
    public const int KeptScores = 10;

    private readonly ServiceQueue _answers = new();
    private readonly string _path;
    private readonly Func<GameServicesOverlay> _overlay;
    private ServicesFile _file;
    private bool _signedIn;
    private bool _debug;
    private string _defaultLeaderboard = "";

    /// <param name="path">Where the file is kept; "game-services.json" in the data folder unless given.</param>
    public LocalGameServices(Func<GameServicesOverlay>? overlay = null, string? path = null)
    {
        _path = path ?? ServiceFiles.PathOf(FileName);
        _overlay = overlay ?? (() => GameServicesOverlay.Instance);
        _file = Read();
    }

    public bool Authenticated => _signedIn;

    public string LocalUserName => _file.Player.Length > 0 ? _file.Player : Localization.Localizer.Translate("gs_local_player");

    /// <summary>The best scores, highest first.</summary>
    public IReadOnlyList<ScoreEntry> Scores => _file.Scores;

    /// <summary>Achievement progress by platform id, 0 to 100.</summary>
    public IReadOnlyDictionary<string, double> Progress => _file.Achievements;

    public void SetDebugLog(bool on) => _debug = on;

    public void InitializeAndActivate() => _file = Read();

    public void Authenticate(Action<bool> answer)
    {
        var ok = !_file.FailSignIn;
        _answers.Post(() =>
        {
            _signedIn = ok;
            if (_debug)
            {
                Log.Dev("Local game services: sign-in " + (ok ? "accepted" : "refused"));
            }

            answer(ok);
        });
    }

    public void SignOut() => _signedIn = false;

    public void SetDefaultLeaderboard(string leaderboardId) => _defaultLeaderboard = leaderboardId;

    public void LoadAchievements(Action<IEnumerable<PlatformAchievement>> answer)
    {
        var list = AchievementsManager.AllNames
            .Select(AchievementsManager.GetGooglePlayAchievementId)
            .Select(id => new PlatformAchievement(id, _file.Achievements.TryGetValue(id, out var p) && p >= 100))
            .ToArray();
        _answers.Post(() => answer(list));
    }

    public void ReportAchievementProgress(string achievementId, double progress, Action<bool>? done)
    {
        var ok = _signedIn && AchievementsManager.GetGameAchievementId(achievementId).Length > 0;
        if (ok)
        {
            var clamped = Math.Clamp(progress, 0, 100);
            if (!_file.Achievements.TryGetValue(achievementId, out var before) || clamped > before)
            {
                _file.Achievements[achievementId] = clamped;
                if (clamped >= 100)
                {
                    _file.Unlocked[achievementId] = Clock.UtcNow;
                }

                Save();
            }
        }

        _answers.Post(() => done?.Invoke(ok));
    }

    public void ReportLeaderboards(int score)
    {
        if (!_signedIn)
        {
            return;
        }

        // One player: the board keeps the best totals this player has reached.
        if (_file.Scores.Count > 0 && _file.Scores.Exists(s => s.Score == score))
        {
            return;
        }

        _file.Scores.Add(new ScoreEntry { Score = score, Date = Clock.UtcNow });
        _file.Scores.Sort((a, b) => b.Score.CompareTo(a.Score));
        if (_file.Scores.Count > KeptScores)
        {
            _file.Scores.RemoveRange(KeptScores, _file.Scores.Count - KeptScores);
        }

        Save();
    }

    public void ShowAchievementsUi() => _overlay().ShowAchievements(this);

    public void ShowLeaderboardUi() => _overlay().ShowLeaderboard(this, _defaultLeaderboard);

    public void Update() => _answers.RunPending("Local game services");

    private ServicesFile Read()
        => ServiceFiles.Read<ServicesFile>(_path, "game services", f => f.Player is not null && f.Achievements is not null && f.Unlocked is not null && f.Scores is not null && f.Scores.TrueForAll(s => s is not null))
            ?? new ServicesFile();

    private void Save()
    {
        try
        {
            ServiceFiles.Write(_path, _file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Local game services: the file could not be written: " + e.Message);
        }
    }

    public sealed class ScoreEntry
    {
        public int Score;
        public DateTime Date;
    }

    private sealed class ServicesFile
    {
        /// <summary>The local player's name; empty shows "Local player" in the player's language.</summary>
        public string Player = "";

        /// <summary>A switch for testers: every sign-in fails.</summary>
        public bool FailSignIn { get; set; }

        public Dictionary<string, double> Achievements = new(StringComparer.Ordinal);
        public Dictionary<string, DateTime> Unlocked = new(StringComparer.Ordinal);
        public List<ScoreEntry> Scores = new();
    }
}
