using Kestova.Engine.Core;
using Kestova.Engine.Input;
using Kestova.Engine.Scenes;

namespace Kestova.Engine.Hosting;

/// <summary>
/// The loop both hosts share: it owns the runtime, boots the first scene and
/// runs one frame at a time. The window host feeds it real frame times and draws
/// after each frame; the headless host feeds it exactly one physics step per frame.
/// </summary>
public sealed class GameLoop
{
    public GameLoop(IInputSource input)
    {
        Runtime = new GameRuntime();
        Runtime.Input.Source = input;
        Runtime.MakeCurrent();
    }

    public GameRuntime Runtime { get; }

    public bool Booted { get; private set; }

    public bool Ended { get; private set; }

    /// <summary>Runs the set-up (registers scenes, systems) and builds the first scene.</summary>
    public void Boot(string? firstScene, Action? setup = null)
    {
        Runtime.MakeCurrent();
        setup?.Invoke();
        if (firstScene is not null)
        {
            if (!SceneManager.IsRegistered(firstScene))
            {
                throw new InvalidOperationException($"The first scene '{firstScene}' is not registered.");
            }

            Runtime.SceneManager.LoadSceneNow(firstScene);
        }

        Booted = true;
    }

    /// <summary>One frame of the given real length in seconds.</summary>
    public void RunFrame(double realSeconds)
    {
        if (Ended)
        {
            return;
        }

        Runtime.MakeCurrent();
        Runtime.RunFrame(realSeconds);
    }

    /// <summary>Tells the game it is closing (it saves), once.</summary>
    public void End()
    {
        if (Ended)
        {
            return;
        }

        Runtime.MakeCurrent();
        Runtime.NotifyQuit();
        Ended = true;
        Runtime.DestroyEverything();
    }
}
