using Kestova.Game.Cars;
using Kestova.Game.GameProgress;
using Kestova.Game.Profile;
using Kestova.Game.Services;

namespace Kestova.Game.Tests.Progress;

/// <summary>
/// A new game with the real car catalogue, a fresh progress cache, recorded achievement
/// announcements and a recording game-services platform (signed out unless asked).
/// </summary>
public sealed class ProgressGame : IDisposable
{
    private static readonly CfgCars Catalogue = CfgCars.Load() ?? throw new InvalidOperationException("cars.json did not load");

    private readonly TestGame _game = new();

    public ProgressGame(bool signedIn = false)
    {
        _game.Hub.Cars = Catalogue;
        GameProgress.Progress.ResetCache();
        Platform.Authenticated = signedIn;
        GameServices.Current = Platform;
        AchievementsManager.AchievementEarned += OnEarned;
        AchievementsManager.Checked += OnChecked;
    }

    public CfgProfile Profile => _game.Profile;

    public CfgProgress Prog => Profile.Progress;

    public CfgCars Cars => Catalogue;

    public RecordingPlatform Platform { get; } = new();

    /// <summary>Announcements in the order raised.</summary>
    public List<string> Earned { get; } = new();

    /// <summary>Achievement checks in the order run.</summary>
    public List<AchievementsManager.AchiType> Checks { get; } = new();

    public TestGame Game => _game;

    /// <summary>The active catalogue cars, in garage order.</summary>
    public IEnumerable<CfgCarSetup> ActiveCars => Catalogue.Setups.Where(s => s.IsActive);

    /// <summary>Gives the player a car the way the hub does.</summary>
    public CfgUnlockedCar Own(int carId)
    {
        var car = new CfgUnlockedCar(Catalogue.GetCarSetup(carId)!);
        Profile.Cars.Add(car);
        return car;
    }

    /// <summary>Owns exactly the first <paramref name="count"/> catalogue cars.</summary>
    public void OwnCars(int count)
    {
        Profile.Cars.Clear();
        foreach (var setup in ActiveCars.Take(count))
        {
            Own(setup.Id);
        }
    }

    /// <summary>Writes level records of one car and rebuilds the cache on its next read.</summary>
    public void SetTrophies(int carId, int stageId, int levels, byte trophy)
    {
        for (var level = 1; level <= levels; level++)
        {
            var record = Profile.Levels.Find(l => l.CarId == carId && l.StageId == stageId && l.LevelId == level);
            if (record is null)
            {
                Profile.Levels.Add(new CfgUnlockedLevel((byte)carId, (byte)stageId, (byte)level, trophy, 1000, 10));
            }
            else
            {
                record.TrophyId = trophy;
            }
        }

        GameProgress.Progress.ResetCache();
    }

    /// <summary>The same trophy on the first <paramref name="levels"/> of the 75 levels of a car, in stage order.</summary>
    public void SetTrophiesOverall(int carId, int levels, byte trophy)
    {
        for (var stage = 1; stage <= 3 && levels > 0; stage++)
        {
            var here = Math.Min(levels, 25);
            SetTrophies(carId, stage, here, trophy);
            levels -= here;
        }
    }

    public int EarnedCount(string name) => Earned.Count(n => n == name);

    public void Dispose()
    {
        AchievementsManager.AchievementEarned -= OnEarned;
        AchievementsManager.Checked -= OnChecked;
        _game.Dispose();
    }

    private void OnEarned(object? sender, AchiEventArgs e) => Earned.Add(e.AchiId);

    private void OnChecked(AchievementsManager.AchiType type) => Checks.Add(type);

    /// <summary>A game-services platform that records what it is sent.</summary>
    public sealed class RecordingPlatform : IGameServices
    {
        public bool Authenticated { get; set; }

        /// <summary>What the platform answers to achievement reports.</summary>
        public bool AcceptReports { get; set; } = true;

        public List<int> Scores { get; } = new();

        public List<(string Id, double Progress)> AchievementReports { get; } = new();

        public void ReportLeaderboards(int score) => Scores.Add(score);

        public void ReportAchievementProgress(string achievementId, double progress, Action<bool>? done)
        {
            AchievementReports.Add((achievementId, progress));
            done?.Invoke(AcceptReports);
        }
    }
}
