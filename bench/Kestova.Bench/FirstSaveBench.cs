using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Kestova.Game.Profile;

namespace Kestova.Bench;

/// <summary>
/// The first save of a new game, each in a fresh process: what the frame pays to make
/// the document when nothing was warmed, and when the document writer was warmed on a
/// worker thread while the profile loaded, as the game does.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.ColdStart, launchCount: 5, warmupCount: 0, iterationCount: 1)]
public class FirstSaveBench
{
    private CfgProfile _profile = null!;

    [GlobalSetup(Target = nameof(Cold))]
    public void SetupCold() => _profile = NewGame();

    [GlobalSetup(Target = nameof(WarmedAtLoad))]
    public void SetupWarmed()
    {
        var warming = Serializer.WarmUpInBackground(CfgProfile.Sample);
        _profile = NewGame();
        warming.Wait();
    }

    [Benchmark(Baseline = true)]
    public byte[] Cold()
    {
        _profile.BeforeSerialization();
        return Serializer.ToXmlBytes(_profile);
    }

    [Benchmark]
    public byte[] WarmedAtLoad()
    {
        _profile.BeforeSerialization();
        return Serializer.ToXmlBytes(_profile);
    }

    private static CfgProfile NewGame()
    {
        var p = new CfgProfile();
        p.Inventory.Fuel = 10;
        p.Inventory.Level = 1;
        p.Cars.Add(new CfgUnlockedCar(1, 1, 1, 1));
        p.Levels.Add(new CfgUnlockedLevel(1, 1, 1));
        return p;
    }
}
