using Kestova.Game.Cars;

namespace Kestova.Game.Tests.Cars;

/// <summary>The catalogue's balance: price buys performance, and the bars tell the truth about the physics.</summary>
public class CarBalanceTests
{
    private static readonly CfgCars Catalogue = CfgCars.Load() ?? throw new InvalidOperationException("cars.json did not load");

    private static readonly UpgradeType[] Kinds = Enum.GetValues<UpgradeType>();

    private static int Stock(CfgCarSetup s) => Kinds.Sum(k => s.GetStats(k)[0]);

    private static int Full(CfgCarSetup s) => Kinds.Sum(k => s.GetStats(k)[^1]);

    /// <summary>
    /// Bought in price order, every car beats the one before by the sum of its bars, as it comes and fully tuned, and
    /// fully tuned it leads every cheaper car in at least one bar (its class's strength).
    /// </summary>
    [Fact]
    public void Buying_up_the_list_every_car_is_worth_more_than_the_one_before()
    {
        var ladder = Catalogue.Setups.Where(s => s.IsActive && !s.IsDayByDayReward).OrderBy(s => s.CostCur1).ToList();
        var faults = new List<string>();
        for (var i = 1; i < ladder.Count; i++)
        {
            var (before, car) = (ladder[i - 1], ladder[i]);
            if (Stock(car) <= Stock(before)) faults.Add($"car {car.Id} as it comes: {Stock(car)} after car {before.Id}'s {Stock(before)}");
            if (Full(car) <= Full(before)) faults.Add($"car {car.Id} fully tuned: {Full(car)} after car {before.Id}'s {Full(before)}");
            var cheaper = ladder.Take(i).ToList();
            if (!Kinds.Any(k => cheaper.All(c => car.GetStats(k)[^1] > c.GetStats(k)[^1])))
                faults.Add($"car {car.Id} leads the cheaper cars in no bar");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Across every car and upgrade level, a bar is never lower than one whose car is physically weaker at that.</summary>
    [Theory]
    [InlineData(UpgradeType.Speed)]
    [InlineData(UpgradeType.Acceleration)]
    [InlineData(UpgradeType.Brakes)]
    [InlineData(UpgradeType.Turning)]
    public void The_bars_rank_the_cars_as_their_physics_do(UpgradeType kind)
    {
        var entries = Catalogue.Setups.SelectMany(s => s.GetUpgrades(kind).Select((u, level) => (Car: s.Id, Level: level, Physics: Physics(s, kind, u), Bar: s.GetStats(kind)[level]))).ToList();
        var faults = (from a in entries
                      from b in entries
                      where a.Physics < b.Physics * 0.99f && a.Bar > b.Bar
                      select $"car {a.Car} level {a.Level} ({a.Physics:0.00}, bar {a.Bar}) above car {b.Car} level {b.Level} ({b.Physics:0.00}, bar {b.Bar})").Take(5).ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>What the bar stands for, larger being better: top speed (m/s), pull and braking (m/s², as far as the grip lets), and the inverse of the turning circle.</summary>
    private static float Physics(CfgCarSetup s, UpgradeType kind, CfgCarSetup.CfgCarSetupUpgrade u)
    {
        var two = u as CfgCarSetup.CfgCarSetupUpgradeTwoValues;
        return kind switch
        {
            UpgradeType.Speed => u.Value,
            UpgradeType.Acceleration or UpgradeType.Brakes => Math.Min(u.Value, two!.Value2) / s.Model.Mass,
            _ => 1f / (s.Model.Wheelbase / MathF.Tan(u.Value * MathF.PI / 180f) + s.Model.Track / 2),
        };
    }
}
