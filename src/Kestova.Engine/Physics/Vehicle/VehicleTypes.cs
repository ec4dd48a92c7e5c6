using System.Numerics;

namespace Kestova.Engine.Physics.Vehicle;

/// <summary>Which wheels the engine drives. The numbers match the car catalogue.</summary>
public enum VehicleDrive { Front = 0, Rear = 1, AllWheels = 2 }

/// <summary>One wheel: its centre at ride height in the body's frame, its size and its corner.</summary>
public sealed record WheelSetup(Vector3 Position, float Radius, float Width, bool IsFront, bool IsLeft);

/// <summary>Tuning of the chassis and tyres; the seven driving limits live on the controller.</summary>
public sealed class VehicleSettings
{
    /// <summary>Suspension frequency (Hz) at the static load of each corner.</summary>
    public float SpringFrequency { get; set; } = 1.6f;

    /// <summary>Share of critical damping of each corner.</summary>
    public float DampingRatio { get; set; } = 0.45f;

    /// <summary>How far a wheel can drop below its ride height (m).</summary>
    public float Droop { get; set; } = 0.1f;

    /// <summary>Tyre friction coefficient: the most a tyre can push is grip × its load.</summary>
    public float TyreGrip { get; set; } = 1.1f;

    /// <summary>Rolling resistance as a share of the load, felt when neither pedal is pressed.</summary>
    public float RollingResistance { get; set; } = 0.015f;

    /// <summary>How fast the front wheels turn (rad/s).</summary>
    public float SteerRate { get; set; } = 3f;

    /// <summary>Drive fades to zero over this band (m/s) below the speed limit.</summary>
    public float SpeedLimitBand { get; set; } = 0.5f;

    /// <summary>Closing speed along the contact normal (m/s) from which a hit of the body counts as an impact.</summary>
    public float ImpactSpeed { get; set; } = 1.5f;

    /// <summary>At most one impact within this many seconds of simulated time.</summary>
    public float ImpactInterval { get; set; } = 1f;

    /// <summary>Layers the wheels roll on.</summary>
    public uint GroundMask { get; set; } = uint.MaxValue;

    /// <summary>Velocity passes of the tyre solver per step.</summary>
    public int SolverPasses { get; set; } = 8;
}

/// <summary>A hard hit of the car's body.</summary>
public readonly record struct VehicleImpact(PhysicsCollider Own, PhysicsCollider Other, float Speed, Vector3 Point, double Time);

/// <summary>What one wheel does this step (read by visuals, tyre marks and tests).</summary>
public struct WheelState
{
    public bool Grounded;
    /// <summary>Steering angle of this wheel (rad, positive to the right).</summary>
    public float SteerAngle;
    /// <summary>Distance from the suspension top to the wheel centre (m).</summary>
    public float SpringLength;
    /// <summary>Load on the tyre (N).</summary>
    public float Load;
    /// <summary>Rolling angle for drawing (rad).</summary>
    public float Spin;
    /// <summary>How fast the tyre slides sideways over the ground after this step (m/s).</summary>
    public float SideSlip;
    /// <summary>Share of the tyre's grip (its friction circle) that drive, brakes and cornering used this step (0 to 1).</summary>
    public float GripUsed;
    public Vector3 ContactPoint;
    public Vector3 ContactNormal;
    public PhysicsCollider? Ground;
}
