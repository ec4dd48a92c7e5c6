using Kestova.Engine.Core;
using Kestova.Game.UI;

namespace Kestova.Game.Stages;

/// <summary>The game screen, its toolbars and the mode windows, as the stage manager calls them.</summary>
public interface IStageScreens
{
    /// <summary>The Time Attack toolbar (fetched on first use and kept by the manager).</summary>
    ITimeAttackToolbar TimeAttackToolbar { get; }

    /// <summary>The Test Drive toolbar (fetched on first use and kept by the manager).</summary>
    ITestDriveToolbar TestDriveToolbar { get; }

    void ShowGarage();

    void HideGameControllers();

    /// <summary>Prepares the Time Attack finish window with the run's result and opens it in place of the current window.</summary>
    void OpenFinishWindow(StageSummary summary);

    /// <summary>The run is over and its result known: the finish window may make itself ready before it opens.</summary>
    void PrepareFinishWindowAhead(StageSummary summary)
    {
    }

    void HideTestDrivePlayWindow();

    /// <summary>Reports an analytics screen name.</summary>
    void LogScreen(string name);
}

/// <summary>
/// Where the stage manager finds the screens; the game screen installs itself, the test scene its own
/// text view. The values live in the running game's <see cref="Core.GameLinks"/>.
/// </summary>
public static class StageHooks
{
    public static IStageScreens Screens { get => Core.GameLinks.Current.StageScreens; set => Core.GameLinks.Current.StageScreens = value; }

    /// <summary>The easing of the camera flight: the interface settings' curve when the UI manager is loaded.</summary>
    public static Func<Func<float, float>> Easing { get => Core.GameLinks.Current.StageEasing; set => Core.GameLinks.Current.StageEasing = value; }

    internal static Func<float, float> DefaultEasing()
    {
        var curve = SceneObject.FindObjectOfType<UisSettings>(includeInactive: true)?.EasingCurve ?? AnimationCurve.EaseOut();
        return curve.Evaluate;
    }

    internal sealed class Nothing : IStageScreens, ITimeAttackToolbar, ITestDriveToolbar
    {
        public static readonly Nothing Instance = new();

        public ITimeAttackToolbar TimeAttackToolbar => this;

        public ITestDriveToolbar TestDriveToolbar => this;

        public void ShowGarage()
        {
        }

        public void HideGameControllers()
        {
        }

        public void OpenFinishWindow(StageSummary summary)
        {
        }

        public void HideTestDrivePlayWindow()
        {
        }

        public void LogScreen(string name) => Services.AnalyticsManager.LogScreen(name);

        public void RefreshTime(float seconds)
        {
        }

        public void RefreshGoal(float seconds)
        {
        }

        public void SetIcon(int index)
        {
        }

        public void AnimateLevelTime(bool red)
        {
        }

        public void SetWorldRecord(string text)
        {
        }
    }
}
