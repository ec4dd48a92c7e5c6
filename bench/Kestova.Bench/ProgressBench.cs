using BenchmarkDotNet.Attributes;
using Kestova.Engine.Core;
using Kestova.Engine.Hosting;
using Kestova.Game.Core;
using Kestova.Game.GameProgress;
using Kestova.Game.Profile;

namespace Kestova.Bench;

/// <summary>
/// The Time Attack bookkeeping of a seasoned profile (13 cars, all 975 level records):
/// refreshing one car's summary, a parked run's report with its achievement checks,
/// and building every car's summary from the profile at start-up.
/// </summary>
[MemoryDiagnoser]
public class ProgressBench
{
    private HeadlessHost _host = null!;
    private CarProgressCache _cache = null!;
    private TimeAttack _parkedRun = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.Sink = (_, _) => { };
        Kestova.Engine.Platform.DataFolder.Override(Directory.CreateTempSubdirectory("kestova-bench-").FullName);
        _host = new HeadlessHost().Boot();
        var hub = new SceneObject("Game").AddComponent<GameConfig>();
        hub.InitNewProfile();
        var profile = hub.Profile;
        foreach (var setup in hub.Cars.Setups)
        {
            profile.Cars.Add(new CfgUnlockedCar(setup));
            for (byte stage = 1; stage <= 3; stage++)
            {
                for (byte level = 1; level <= 25; level++)
                {
                    profile.Levels.Add(new CfgUnlockedLevel((byte)setup.Id, stage, level, (byte)((stage + level) % 4), 3000, 100));
                }
            }
        }

        _cache = Progress.ProgressCache[1];
        // A repeat of a level at the trophy it already holds: counted and checked, nothing to store.
        _parkedRun = new TimeAttack(300, 0, TimeAttack.DriveActionTypeEnum.Parked, 1, 1, 3, _cache.TimeAttackTrophies[0][2]);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void RefreshOneCar() => _cache.Refresh();

    [Benchmark]
    public void ReportParkedRun() => Progress.ReportProgress(_parkedRun);

    [Benchmark]
    public int BuildAllCaches()
    {
        Progress.ResetCache();
        return Progress.ProgressCache.Count;
    }
}
