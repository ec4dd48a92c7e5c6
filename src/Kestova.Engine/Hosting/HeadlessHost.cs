using Kestova.Engine.Core;
using Kestova.Engine.Input;

namespace Kestova.Engine.Hosting;

/// <summary>
/// Runs the game without a window or sound: each frame is exactly one physics
/// step long, so a run is the same frame for frame. Tests drive it through
/// <see cref="Input"/> and the run helpers.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(int screenWidth = 1920, int screenHeight = 1080)
    {
        Input = new SimulatedInput();
        Loop = new GameLoop(Input);
        Runtime.Screen.Width = screenWidth;
        Runtime.Screen.Height = screenHeight;
        Runtime.DrawsPictures = false;
        Runtime.FramesWaitForWork = true;
        Audio = new Audio.SilentAudioOutput();
        Runtime.AddSystem(new Audio.AudioSystem(Audio));
    }

    /// <summary>What the game played, instead of a sound device.</summary>
    public Audio.SilentAudioOutput Audio { get; }

    public GameLoop Loop { get; }

    public GameRuntime Runtime => Loop.Runtime;

    public SimulatedInput Input { get; }

    /// <summary>Builds the first scene (or none) after the set-up.</summary>
    public HeadlessHost Boot(string? firstScene = null, Action? setup = null)
    {
        Loop.Boot(firstScene, setup);
        return this;
    }

    /// <summary>Writes a line per frame when set (nothing is drawn headless: every phase but the update is zero).</summary>
    public FrameStatsRecorder? FrameStats { get; set; }

    public void RunFrame()
    {
        FrameStats?.BeginFrame();
        Loop.RunFrame(Runtime.Clock.FixedDeltaTime);
        FrameStats?.Mark(FramePhase.Update);
        FrameStats?.EndFrame(0, 0);
    }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count && !Runtime.QuitRequested; i++)
        {
            RunFrame();
        }
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            RunFrame();
        }

        return condition();
    }

    /// <summary>Runs frames covering the given seconds of game time.</summary>
    public void RunSeconds(double seconds) => RunFrames((int)Math.Ceiling(seconds / Runtime.Clock.FixedDeltaTime - 1e-6));

    public void Dispose()
    {
        Loop.End();
        GameRuntime.ClearCurrent();
    }
}
