using Kestova.Engine.Core;
using Kestova.Engine.Scenes;
using Kestova.Game.Core;

namespace Kestova.Game.Scenes;

/// <summary>The first scene: sets the frame rate and hands over to the menu scene.</summary>
public sealed class IntroSceneManager : AbstractSceneManager
{
    protected override void Start()
    {
        Time.TargetFrameRate = 60;
        SceneManager.Instance.LoadScene(Constants.Scenes.Menu);
    }
}
