/*
 * Checks the car catalogue at two levels. CatalogueTests loads the real cars.json once into a
 * static field and holds its ids, prices, upgrade steps and physics values to the rules the game's
 * data must keep. CatalogueLookupTests parses a small inline JSON text instead, so its expected
 * results stay the same when cars are rebalanced. Its last test writes broken files to a temporary
 * folder and points the static Resources.AssetsRoot and Log.Sink at its own values, which must be
 * put back afterwards.
 */
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.Resources;
using Kestova.Game.Cars;
using Kestova.Game.Services;

namespace Kestova.Game.Tests.Cars;

public class CatalogueTests
{
    /// <summary>
    /// Loaded once, when the class is first used. A null result becomes an exception here, so a
    /// broken file fails the whole class with a clear reason instead of null references in single
    /// tests.
    /// </summary>
    private static readonly CfgCars Catalogue = CfgCars.Load() ?? throw new InvalidOperationException("cars.json did not load");

    private static IEnumerable<CfgCarSetup> ActiveCars => Catalogue.Setups.Where(s => s.IsActive);

    private static readonly UpgradeType[] Kinds = Enum.GetValues<UpgradeType>();

    [Fact]
    public void Offers_twelve_cars_to_buy_and_one_daily_reward_car()
    {
        Assert.True(ActiveCars.Count(s => !s.IsDayByDayReward) >= 12);
        // The search covers inactive setups too, so a second daily reward car fails the test even
        // when it is switched off.
        var daily = Assert.Single(Catalogue.Setups, s => s.IsDayByDayReward);
        Assert.True(daily.IsActive);
        Assert.Equal(Catalogue.Setups.Length, Catalogue.Setups.Select(s => s.Id).Distinct().Count());
        // Ids must fit in a byte, and 0 stays free: the basic starter pack has 0 as its CarId.
        Assert.All(Catalogue.Setups, s => Assert.InRange(s.Id, 1, byte.MaxValue));
    }

    [Fact]
    public void Has_enough_parts_with_unique_ids_and_prices()
    {
        Assert.True(Catalogue.CarColors.Length >= 16);
        Assert.True(Catalogue.CarWindows.Length >= 8);
        Assert.True(Catalogue.CarRims.Length >= 12);
        Assert.True(Catalogue.CarPlates.CostCur1 > 0 && Catalogue.CarPlates.CostCur2 > 0);

        // Ids need to be unique only within their own list; a colour and a rim may share a number.
        foreach (var parts in new CfgCarCustom[][] { Catalogue.CarColors, Catalogue.CarWindows, Catalogue.CarRims })
        {
            Assert.Equal(parts.Length, parts.Select(p => p.Id).Distinct().Count());
            Assert.All(parts, p => Assert.True(p.Id > 0 && p.CostCur1 > 0 && p.CostCur2 > 0, $"part {p.Id}"));
        }
    }

    [Fact]
    public void Every_default_look_exists()
    {
        // The defaults are ids into the part lists, and a look-up of an unknown id gives null, so
        // a part deleted from the file shows up here.
        Assert.All(Catalogue.Setups, s =>
        {
            Assert.NotNull(Catalogue.GetCarColor(s.DefaultColorId));
            Assert.NotNull(Catalogue.GetCarWindow(s.DefaultWindowsId));
            Assert.NotNull(Catalogue.GetCarRim(s.DefaultRimsId));
        });
    }

    [Fact]
    public void Every_upgrade_kind_has_four_to_six_steps_with_matching_statistics()
    {
        Assert.All(Catalogue.Setups, s =>
        {
            foreach (var kind in Kinds)
            {
                var steps = s.GetUpgrades(kind);
                var stats = s.GetStats(kind);
                // Index 0 is the stock step, which is not bought, so four to six upgrades mean
                // arrays of five to seven entries.
                Assert.InRange(steps.Length - 1, 4, 6);
                Assert.Equal(steps.Length, stats.Length);
                Assert.True(stats.All(v => v <= 100), $"car {s.Id} {kind}: bar above 100");
                // Zipping the array with itself shifted by one pairs neighbours: 10, 20, 30 gives
                // (10, 20) and (20, 30). Equal neighbours fail as well as falling ones.
                Assert.True(stats.Zip(stats.Skip(1)).All(p => p.Second > p.First), $"car {s.Id} {kind}: bars must rise");
            }

            // The highest level is the sum of the buyable steps over the kinds, with each stock
            // step left out.
            Assert.Equal(Kinds.Sum(k => s.GetUpgrades(k).Length - 1), s.GetMaxUpgradeLevel());
        });
    }

    [Fact]
    public void Every_bought_step_costs_more_and_changes_the_car()
    {
        Assert.All(Catalogue.Setups, s =>
        {
            foreach (var kind in Kinds)
            {
                var steps = s.GetUpgrades(kind);
                Assert.True(steps[0].CostCur1 == 0 && steps[0].CostCur2 == 0, $"car {s.Id} {kind}: the stock step is free");
                for (var level = 1; level < steps.Length; level++)
                {
                    var (before, step) = (steps[level - 1], steps[level]);
                    Assert.True(step.Value > before.Value, $"car {s.Id} {kind} level {level}: no visible change");
                    Assert.True(step.CostCur1 > 0 && step.CostCur2 > 0, $"car {s.Id} {kind} level {level}: free step");
                    // The first currency must rise strictly while the second may stay level: 200/5
                    // after 100/5 passes, 200/4 does not.
                    Assert.True(level == 1 || (step.CostCur1 > before.CostCur1 && step.CostCur2 >= before.CostCur2),
                        $"car {s.Id} {kind} level {level}: cheaper than the step before");
                }
            }
        });
    }

    [Fact]
    public void Prices_rise_with_the_class_of_car()
    {
        // Where keeps the order of the file, so the cars for sale must be listed from cheapest to
        // dearest. A new car put in the wrong place fails even if its price is sensible.
        var forSale = ActiveCars.Where(s => !s.IsDayByDayReward).ToArray();
        for (var i = 1; i < forSale.Length; i++)
        {
            Assert.True(forSale[i].CostCur1 > forSale[i - 1].CostCur1, $"car {forSale[i].Id} cash price");
            Assert.True(forSale[i].CostCur2 > forSale[i - 1].CostCur2, $"car {forSale[i].Id} gold price");
        }

        // The dearest car is a long-term goal: dearer than the largest cash pack of the store (1,000,000).
        Assert.True(forSale[^1].CostCur1 > 1_000_000);
    }

    [Fact]
    public void Physics_values_suit_parking_and_the_car_dimensions_are_real()
    {
        Assert.All(Catalogue.Setups, s =>
        {
            var m = s.Model;
            Assert.InRange(m.Mass, 900f, 2200f);
            Assert.InRange(m.Length, 3.3f, 5.6f);
            // The wheelbase must leave more than a metre of the length: a 4.0 m car needs less
            // than 3.0 m between its axles.
            Assert.True(m.Wheelbase < m.Length - 1.0f && m.FrontOverhang > 0.5f && m.RearOverhang > 0.4f, $"car {s.Id} axles");
            Assert.True(m.Track < m.Width - 0.1f && m.Height > 1.0f && m.WheelRadius is > 0.25f and < 0.45f, $"car {s.Id} body");

            foreach (var speed in s.UpgradeSpeed)
            {
                Assert.InRange(speed.Value, 6, 20);   // m/s forward
                Assert.InRange(speed.Value2, 2, 7);   // m/s reverse
            }

            foreach (var step in s.UpgradeAcceleration)
            {
                // The smaller of the two values is the one that limits the car, and dividing it by
                // the mass gives an acceleration. With 6000 and 9000 on 1500 kg the result is 4,
                // inside the range. Changing a car's mass therefore moves this check too.
                Assert.InRange(Math.Min(step.Value, step.Value2) / m.Mass, 2f, 11f); // m/s² the tyres allow
            }

            foreach (var step in s.UpgradeBrakes)
            {
                // Same sum as for acceleration, with a higher floor: 7000 and 9000 on 1000 kg give
                // 7.
                Assert.InRange(Math.Min(step.Value, step.Value2) / m.Mass, 5f, 12f);
            }

            Assert.All(s.UpgradeTurning, t => Assert.InRange(t.Value, 25, 45)); // degrees
        });
    }

    [Fact]
    public void Starter_packs_offer_a_basic_pack_and_the_tested_car()
    {
        // The order matters: the basic pack is at index 0 and the tested car at index 1.
        var packs = CfgStarterPack.LoadAll();
        Assert.NotNull(packs);
        Assert.Equal(2, packs.Length);
        Assert.Equal(CfgStarterPack.StarterPackType.Basic, packs[0].Type);
        Assert.Equal(0, packs[0].CarId);
        Assert.True(packs[0].Currency1 + packs[0].Currency2 > 0);

        Assert.Equal(CfgStarterPack.StarterPackType.TestedCar, packs[1].Type);
        var car = Catalogue.GetCarSetup(packs[1].CarId);
        Assert.NotNull(car);
        // The offered car must be one the player could also buy, so neither an inactive car nor
        // the daily reward will do.
        Assert.True(car.IsActive && !car.IsDayByDayReward);
        Assert.All(packs, p => Assert.InRange(p.DiscountPercent, 1, 99));
    }
}

/// <summary>
/// Pins down look-ups, defaults, colour parsing and failure handling on data small enough to follow
/// by hand.
/// </summary>
public class CatalogueLookupTests
{
    /// <summary>
    /// Ids 4 and 7 appear twice with different costs, so the cost tells which entry a look-up
    /// returned. The turning statistic of 250 breaks the catalogue's limit of 100 on purpose:
    /// parsing accepts it because it still fits in a byte.
    /// </summary>
    private const string Fixture = """
        {
          "Setups": [
            { "Id": 4, "CostCur1": 100, "Drive": "Rear",
              "UpgradeSpeed": [ { "Value": 8, "Value2": 3 } ], "UpgradeAcceleration": [ { "Value": 3000, "Value2": 6000 } ],
              "UpgradeBrakes": [ { "Value": 7000, "Value2": 9000 } ], "UpgradeTurning": [ { "Value": 35 } ],
              "StatsSpeed": [ 10 ], "StatsAcceleration": [ 20 ], "StatsBrakes": [ 30 ], "StatsTurning": [ 250 ] },
            { "Id": 4, "CostCur1": 200 }
          ],
          "CarColors": [ { "Id": 2, "Color": "#FF8000", "TweakStage2": { "Main": "#00000080" } } ],
          "CarWindows": [ { "Id": 3, "Color": "#10203040" } ],
          "CarRims": [ { "Id": 7, "CostCur1": 5 }, { "Id": 7, "CostCur1": 6 } ]
        }
        """;

    private static readonly CfgCars Cars = ConfigJson.Parse<CfgCars>(Fixture)!;

    [Fact]
    public void Look_ups_return_the_first_match_or_none()
    {
        Assert.Equal(100, Cars.GetCarSetup(4)!.CostCur1);
        Assert.Equal(5, Cars.GetCarRim(7)!.CostCur1);
        Assert.NotNull(Cars.GetCarColor(2));
        Assert.NotNull(Cars.GetCarWindow(3));

        // Colour 2 and window 3 exist but not the other way round, which shows that each look-up
        // searches its own list.
        Assert.Null(Cars.GetCarSetup(5));
        Assert.Null(Cars.GetCarColor(3));
        Assert.Null(Cars.GetCarWindow(2));
        Assert.Null(Cars.GetCarRim(0));
    }

    [Fact]
    public void A_car_with_only_stock_steps_has_no_upgrade_levels()
    {
        var car = Cars.GetCarSetup(4)!;
        // Each upgrade list of this car holds one entry, the stock step, so every kind adds 1 - 1
        // = 0.
        Assert.Equal(0, car.GetMaxUpgradeLevel());
        Assert.Equal(CfgCarSetup.DriveType.Rear, car.Drive);
        Assert.Equal(3, car.UpgradeSpeed[0].Value2);
        Assert.Equal(new byte[] { 250 }, car.StatsTurning);
    }

    [Fact]
    public void Colours_read_as_rgba_with_opaque_default_alpha()
    {
        var colour = Cars.GetCarColor(2)!;
        // The pairs of hex digits are red, green, blue and an optional alpha. FF8000 gives 255,
        // 128, 0 with alpha 1; 00000080 gives black with alpha 128/255.
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 1f), colour.Color);
        Assert.Equal(new Color(0f, 0f, 0f, 128 / 255f), colour.TweakStage2.Main);
        // Same compares references, so GetTweak must hand out the stored object and not a copy.
        Assert.Same(colour.TweakGarage, colour.GetTweak(4));
        Assert.Same(colour.TweakStage2, colour.GetTweak(2));
        Assert.Equal(0x40 / 255f, Cars.GetCarWindow(3)!.Color.A, 5);
    }

    /// <summary>
    /// The four cases are a colour that is not hex, a number too large for a byte, an unknown enum
    /// name and JSON that is cut short.
    /// </summary>
    [Theory]
    [InlineData("""{ "CarColors": [ { "Id": 1, "Color": "red" } ] }""")]
    [InlineData("""{ "Setups": [ { "Id": 1, "StatsSpeed": [ 300 ] } ] }""")]
    [InlineData("""{ "Setups": [ { "Id": 1, "Drive": "Sideways" } ] }""")]
    [InlineData("""{ "Setups": [ """)]
    public void A_broken_data_file_loads_as_none_and_logs_an_error(string json)
    {
        var folder = Directory.CreateTempSubdirectory("kestova-cars-");
        var (oldRoot, oldSink) = (Resources.AssetsRoot, Log.Sink);
        var errors = new List<string>();
        try
        {
            Directory.CreateDirectory(Path.Combine(folder.FullName, "config"));
            File.WriteAllText(Path.Combine(folder.FullName, "config", "cars.json"), json);
            Resources.AssetsRoot = folder.FullName;
            // Follows every change of AssetsRoot, here and in the finally block, so that resources
            // held from the former folder do not answer for the new one.
            Resources.ReleaseUnreferenced();
            Log.Sink = (level, line) => { if (level == LogLevel.Error) { errors.Add(line); } };

            Assert.Null(CfgCars.Load());
            // One broken file must give exactly one error line; lines at other levels are not
            // counted.
            Assert.Single(errors);
        }
        finally
        {
            // Runs even when an assertion fails, since other tests use the same static root and
            // log. The folder is deleted last, once nothing points to it.
            Resources.AssetsRoot = oldRoot;
            Resources.ReleaseUnreferenced();
            Log.Sink = oldSink;
            folder.Delete(recursive: true);
        }
    }
}
