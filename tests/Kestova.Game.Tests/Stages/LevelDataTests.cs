/*
 * Checks the level records on their own, without building a stage: how GetTimes picks the limits
 * for a car, and how three-number JSON arrays become vectors and survive being written out again.
 * The two tests share no state, but the second depends on Resources.JsonOptions for both
 * directions.
 */
using System.Numerics;
using System.Text.Json;
using Kestova.Engine.Resources;
using Kestova.Game.Stages;

namespace Kestova.Game.Tests.Stages;

public class LevelDataTests
{
    [Fact]
    public void Times_fall_back_to_200_400_600_and_the_first_entry_for_a_car_applies()
    {
        // With no list at all the fallback still carries the car id that was asked for, here 4.
        var level = new LevelObject { Times = null };
        var t = level.GetTimes(4);
        Assert.Equal((4, 200, 400, 600), (t.CarId, t.Gold, t.Silver, t.Bronze));

        level.Times = [new LevelTime { CarId = 2, Gold = 30, Silver = 40, Bronze = 50 }];
        // The only entry belongs to car 2, so car 4 gets the fallback gold of 200 and not the 30
        // of another car.
        Assert.Equal(200, level.GetTimes(4).Gold);

        level.Times = [new LevelTime { CarId = 4, Gold = 20, Silver = 30, Bronze = 40 }, new LevelTime { CarId = 4, Gold = 99, Silver = 120, Bronze = 150 }];
        Assert.Equal(20, level.GetTimes(4).Gold);
        level.GetTimes(4).Gold = 1; // a copy: the record stays as loaded
        Assert.Equal(20, level.Times[0].Gold);
    }

    [Fact]
    public void Records_read_positions_and_angles_as_three_numbers()
    {
        const string json = """
            { "Stage": 2, "Level": 7, "Start": { "Position": [1, 0, -2.5], "Rotation": [0, 90, 0] },
              "Finish": { "Position": [3, 0, 4], "Rotation": [0, 180, 0], "DirectionParking": true },
              "StaticCars": [ { "Name": "Sedan", "Position": [5, 0, 5], "Rotation": [0, 0, 0] } ],
              "Times": [ { "CarId": 3, "Gold": 25, "Silver": 40, "Bronze": 60 } ] }
            """;
        var level = JsonSerializer.Deserialize<LevelObject>(json, Resources.JsonOptions)!;
        Assert.Equal(new Vector3(1, 0, -2.5f), level.Start.Position);
        Assert.Equal(90f, level.Start.Rotation.Y);
        Assert.True(level.Finish.DirectionParking);
        Assert.Equal("Sedan", level.StaticCars[0].Name);
        Assert.Equal("Levels/Stage_2/Level_7", LevelObject.ResourcePath(2, 7));
        Assert.Equal("Levels/Stage_3/FreeRide", FreeRideObject.ResourcePath(3));
        // Writing and reading use the same options, so a change to how vectors are written must
        // stay readable here.
        var back = JsonSerializer.Deserialize<LevelObject>(JsonSerializer.Serialize(level, Resources.JsonOptions), Resources.JsonOptions)!;
        Assert.Equal(level.Finish.Position, back.Finish.Position);
    }
}
