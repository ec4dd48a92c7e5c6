/*
 * Gathers the scene names, tags, layer numbers and level counts that the game shares, with one
 * lookup from stage number to scene name. C# copies a const into the code that uses it, so
 * assemblies that refer to these need rebuilding after a value changes.
 */
namespace Kestova.Game.Core;

/// <summary>Names and numbers every scene and object of the game agrees on.</summary>
public static class Constants
{
    /// <summary>
    /// GetStageNameById returns these constants: 2 gives "Stage_2", while 0 or 5 throws rather than
    /// falling back to a scene.
    /// </summary>
    public static class Scenes
    {
        public const string Intro = "Intro";
        public const string Menu = "Menu";
        public const string Garage = "Garage";
        public const string Stage_1 = "Stage_1";
        public const string Stage_2 = "Stage_2";
        public const string Stage_3 = "Stage_3";
        public const string Stage_4 = "Stage_4";

        /// <summary>The scene of stage 1 to 4.</summary>
        public static string GetStageNameById(int stageId) => stageId switch
        {
            1 => Stage_1,
            2 => Stage_2,
            3 => Stage_3,
            4 => Stage_4,
            _ => throw new ArgumentOutOfRangeException(nameof(stageId), stageId, "Stages are numbered 1 to 4."),
        };
    }

    public static class Tags
    {
        public const string MainCamera = "MainCamera";
        public const string Player = "Player";
        /// <summary>
        /// Same text as Scenes.Garage but a separate constant, so changing one leaves the other.
        /// </summary>
        public const string Garage = "Garage";
        public const string ParkingLevel = "ParkingLevel";
        public const string BlobShadow = "BlobShadow";
        public const string LevelPropCone = "LevelPropCone";
    }

    /// <summary>
    /// Numbers run from 8 to 20 without a repeat; two names sharing one could not be told apart.
    /// </summary>
    public static class Layers
    {
        public const int PlayerCar = 8;
        public const int GarageWindows = 9;
        public const int CarSkidmarks = 10;
        public const int StaticCar = 11;
        public const int Environment = 12;
        public const int Nature = 13;
        public const int Camera = 14;
        public const int CarWheels = 15;
        public const int Roads = 16;
        public const int ParkingArea = 17;
        public const int ParkingPole = 18;
        public const int ParkingCarMarker = 19;
        public const int LevelProps = 20;
    }

    /// <summary>
    /// LevelCount is indexed from zero: stage 3 is LevelCount[2], and stage 4 has no entry.
    /// </summary>
    public static class Game
    {
        /// <summary>Time Attack levels in stages 1 to 3.</summary>
        public static readonly IReadOnlyList<int> LevelCount = [25, 25, 25];

        /// <summary>Shown where there is no time.</summary>
        public const string EmptyTime = "- - : - - . - -";
    }
}
