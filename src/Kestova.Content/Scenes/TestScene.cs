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
        holder.SetActive(true);
    }
}
