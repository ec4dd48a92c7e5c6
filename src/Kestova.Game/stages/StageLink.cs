using Kestova.Game.Cars;

namespace Kestova.Game.Stages;

/// <summary>What the parking place, the cones and the car's input adapter need of the running stage.</summary>
public interface IStageRun
{
    /// <summary>The player's car of the run.</summary>
    CarSetup? CurrentCar { get; }

    /// <summary>Whether a car standing in the place would park now: only a started run that has not crashed parks.</summary>
    bool ParkingOpen => true;

    /// <summary>The car stands parked in the target place.</summary>
    void Park();

    /// <summary>A cone was hit.</summary>
    void PenaltyOnConeHit();
}

/// <summary>
/// The stage manager of the loaded stage installs itself here when it is created and removes itself
/// when it goes; the value lives in the running game's <see cref="Core.GameLinks"/>.
/// </summary>
public static class StageLink
{
    public static IStageRun? Current { get => Core.GameLinks.Current.StageRun; set => Core.GameLinks.Current.StageRun = value; }
}
