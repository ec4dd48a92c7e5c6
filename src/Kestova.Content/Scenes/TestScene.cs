using Kestova.Engine.Core;
using Kestova.Engine.Scenes;
using Kestova.Game.Scenes;

namespace Kestova.Content.Scenes;

/// <summary>The developer scene: one object whose manager opens the chosen stage, level and car.</summary>
public static class TestScene
{
    public const string Name = "TestScene";

    public static int CarId { get; set; } = 1;

    public static int StageId { get; set; } = 1;

    public static int LevelId { get; set; } = 1;

    /// <summary>False when a scripted driver, not the keyboard, drives.</summary>
    public static bool KeyboardControl { get; set; } = true;

    /// <summary>Play through the game screen and its windows; the level tools run the bare scene without them.</summary>
    public static bool WithWindows { get; set; }

    /// <summary>With the windows: the game screen opens at once, unless another screen was asked for.</summary>
    public static bool OpenGameScreen { get; set; } = true;

    /// <summary>Drive the level's scripted path instead of waiting for the keyboard.</summary>
    public static bool Autopilot { get; set; }

    /// <summary>The scripted drive of a level: tests/Kestova.Tests/Waypoints/Stage_S_Level_L.json, looked for beside the program and up the folders from it.</summary>
    public static string? FindDrive(int stage, int level)
    {
        var name = $"Stage_{stage}_Level_{level}.json";
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            foreach (var candidate in new[] { Path.Combine(dir.FullName, "Waypoints", name), Path.Combine(dir.FullName, "tests", "Kestova.Tests", "Waypoints", name) })
            {
                if (File.Exists(candidate)) return candidate;
            }
        }
        return null;
    }

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build()
    {
        Sound.GameSounds.Register();
        var holder = new SceneObject("TestSceneManager");
        holder.SetActive(false);
        var manager = holder.AddComponent<TestSceneManager>();
        manager.CarId = CarId;
        manager.StageId = StageId;
        manager.LevelId = LevelId;
        manager.KeyboardControl = KeyboardControl;
        manager.WithWindows = WithWindows;
        manager.OpenGameScreen = OpenGameScreen;
        if (WithWindows && !Game.UI.UisManager.Exists) Layouts.RunInterface.Build();
        if (Autopilot)
        {
            var file = FindDrive(StageId, LevelId);
            manager.Autopilot = file == null ? null : Game.CrossPlatformInput.DrivePath.Load(file);
            if (manager.Autopilot == null) Log.Warning($"No scripted drive for stage {StageId} level {LevelId}; the keyboard drives.");
        }
        holder.SetActive(true);
    }
}
