using Kestova.Engine.Physics;
using Kestova.Game.Core;

namespace Kestova.Game.Stages;

/// <summary>Which of the game's layers touch: the car's parking markers reach only the parking area, and nothing else.</summary>
public static class PhysicsLayers
{
    /// <summary>Layers the wheels roll on.</summary>
    public const uint WheelGroundMask =
        (1u << 0) | (1u << Constants.Layers.Roads) | (1u << Constants.Layers.Environment) | (1u << Constants.Layers.StaticCar)
        | (1u << Constants.Layers.Nature) | (1u << Constants.Layers.LevelProps);

    /// <summary>What the driving camera's ray stops at: scenery, never the car, its wheels, markers, triggers or cones.</summary>
    public const int CameraRayMask =
        (1 << 0) | (1 << Constants.Layers.Roads) | (1 << Constants.Layers.Environment) | (1 << Constants.Layers.StaticCar) | (1 << Constants.Layers.Nature);

    public static void Apply(CollisionMatrix matrix)
    {
        matrix.SetOnly(Constants.Layers.ParkingCarMarker, 1u << Constants.Layers.ParkingArea);
        matrix.SetOnly(Constants.Layers.ParkingArea, 1u << Constants.Layers.ParkingCarMarker);
    }
}
