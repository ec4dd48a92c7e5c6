/*
 * Checks the parking stages twice over: as plain layout data, where each bay must have room for a
 * car, and as loaded scenes with colliders and ground. The layout test needs no host and uses
 * Overlap, which relies on Project and Axis to compare rotated boxes on the ground. The scene test
 * boots a host, loads the stage, then casts a ray down at a chosen spot.
 */
using System.Numerics;
using Kestova.Content.Scenes.Stages;
using Kestova.Engine.Core;
using Kestova.Engine.Hosting;
using Kestova.Engine.Physics;
using Kestova.Game.Core;

namespace Kestova.Content.Tests;

public class StageLayoutTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void EveryBayIsFreeOfObstaclesAndThereAreEnoughForFreeRide(int stage)
    {
        var kit = StageLayouts.Build(stage);
        Assert.True(kit.Bays.Count >= 30, $"stage {stage} has only {kit.Bays.Count} bays");
        // Only solids whose top rises above 0.2 m can block a bay. A kerb centred at 0.075 m and
        // 0.15 m high ends at 0.15 m and is ignored.
        var obstacles = kit.Solids.Where(s => s.Layer != Constants.Layers.Roads && s.Centre.Y + s.Size.Y / 2 > 0.2f).ToList();
        foreach (var (position, yaw) in kit.Bays)
        {
            // A car of 2.0 x 4.8 m standing in the bay.
            var car = (Centre: position + new Vector3(0, 0.7f, 0), Size: new Vector3(2.0f, 1.4f, 4.8f), Yaw: yaw);
            foreach (var o in obstacles)
            {
                Assert.False(Overlap(car, (o.Centre, o.Size, o.Yaw)), $"stage {stage}: bay at {position} overlaps {o.Name} at {o.Centre}");
            }
        }

        for (var i = 0; i < kit.Bays.Count; i++)
        {
            // Starting at i + 1 visits each pair once and never measures a bay against itself.
            for (var j = i + 1; j < kit.Bays.Count; j++)
            {
                Assert.True(Vector3.Distance(kit.Bays[i].Position, kit.Bays[j].Position) > 2.5f, $"stage {stage}: bays {i} and {j} lie on each other");
            }
        }
    }

    [Theory]
    [InlineData(1, 0f, 0.3f)]
    [InlineData(4, 30f, 5f)]
    public void AStageSceneBuildsWithItsTaggedRootAndColliders(int stage, float x, float z)
    {
        // The error count is static, so it is cleared before booting to count only this scene's
        // errors.
        Log.ResetErrorCount();
        using var host = new HeadlessHost().Boot(null, StageScenes.Register);
        host.Runtime.SceneManager.LoadSceneNow(Constants.Scenes.GetStageNameById(stage));
        host.RunFrame();
        var root = SceneObject.FindWithTag(Constants.Tags.ParkingLevel);
        Assert.NotNull(root);
        Assert.True(root!.GetComponentsInChildren<BoxCollider>().Count > 20);
        // The ray starts at a height of 5 m and reaches down to -15 m. The x and z of the test
        // data must name open ground, as a roof or prop there would be hit first.
        Assert.True(PhysicsSystem.Raycast(new Vector3(x, 5, z), -Vector3.UnitY, out var hit, 20f));
        Assert.InRange(hit.Point.Y, -0.05f, 0.2f);
        Assert.Equal(0, Log.ErrorCount);
    }

    // Separating axes in the ground plane (the heights always overlap for ground-standing boxes).
    private static bool Overlap((Vector3 Centre, Vector3 Size, float Yaw) a, (Vector3 Centre, Vector3 Size, float Yaw) b)
    {
        // A vertical gap settles the matter before any axis is tried, for instance for a beam high
        // above the car.
        if (a.Centre.Y - a.Size.Y / 2 > b.Centre.Y + b.Size.Y / 2 || b.Centre.Y - b.Size.Y / 2 > a.Centre.Y + a.Size.Y / 2)
        {
            return false;
        }

        // Two rectangles are apart exactly when a gap shows along one of their side directions, so
        // two axes from each box are enough.
        var axes = new[] { Axis(a.Yaw, 0), Axis(a.Yaw, 90), Axis(b.Yaw, 0), Axis(b.Yaw, 90) };
        foreach (var axis in axes)
        {
            var (minA, maxA) = Project(a, axis);
            var (minB, maxB) = Project(b, axis);
            // Contact of up to 1 cm still counts as apart: if A ends at 1.005 and B starts at 1.0,
            // then 1.005 <= 1.01 holds.
            if (maxA <= minB + 0.01f || maxB <= minA + 0.01f)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Turns a yaw in degrees into a ground direction stored as (X, Z). Yaw 0 gives (0, 1),
    /// forward, and 90 gives (1, 0), to the right.
    /// </summary>
    private static Vector2 Axis(float yaw, float extra)
    {
        var r = (yaw + extra) * MathUtil.Deg2Rad;
        return new Vector2(MathF.Sin(r), MathF.Cos(r));
    }

    private static (float, float) Project((Vector3 Centre, Vector3 Size, float Yaw) box, Vector2 axis)
    {
        var c = Vector2.Dot(new Vector2(box.Centre.X, box.Centre.Z), axis);
        var right = Axis(box.Yaw, 90);
        var forward = Axis(box.Yaw, 0);
        // Half the box's shadow on the axis. A 2.0 x 4.8 m car at yaw 0 measured along Z gives 0 +
        // 2.4, and along X gives 1.0 + 0.
        var r = MathF.Abs(Vector2.Dot(right, axis)) * box.Size.X / 2 + MathF.Abs(Vector2.Dot(forward, axis)) * box.Size.Z / 2;
        return (c - r, c + r);
    }
}
