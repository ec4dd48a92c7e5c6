using System.Collections;

namespace Kestova.Game.Core;

/// <summary>
/// The parts of the game the state hub and the game manager call into but do
/// not own: the localizer, the UI manager and its windows. Each starts as a
/// stand-in that does nothing; the owning system installs itself when it is
/// created. The values live in the running game's <see cref="GameLinks"/>.
/// </summary>
public static class GameHooks
{
    public static ILanguageSwitcher Localizer { get => GameLinks.Current.Localizer; set => GameLinks.Current.Localizer = value; }

    public static IBackKeyHandler BackKey { get => GameLinks.Current.BackKey; set => GameLinks.Current.BackKey = value; }

    public static ILevelUpWindow LevelUpWindow { get => GameLinks.Current.LevelUpWindow; set => GameLinks.Current.LevelUpWindow = value; }

    public static IQuitGameWindow QuitGameWindow { get => GameLinks.Current.QuitGameWindow; set => GameLinks.Current.QuitGameWindow = value; }

    /// <summary>A quit confirmation is there to ask the player (the interface is loaded).</summary>
    public static bool HasQuitGameWindow => QuitGameWindow is not Nothing;

    /// <summary>A notice is there to tell the player of a save problem (the interface is loaded).</summary>
    public static bool HasSaveProblemNotice => SaveProblem is not Nothing;

    /// <summary>A window that goes away takes itself out of the hooks it filled.</summary>
    public static void Forget(object window)
    {
        if (ReferenceEquals(QuitGameWindow, window))
        {
            QuitGameWindow = Nothing.Instance;
        }

        if (ReferenceEquals(SaveProblem, window))
        {
            SaveProblem = Nothing.Instance;
        }
    }

    /// <summary>Tells the player that progress cannot be saved (the hub asks once per session).</summary>
    public static ISaveProblemNotice SaveProblem { get => GameLinks.Current.SaveProblem; set => GameLinks.Current.SaveProblem = value; }

    /// <summary>The banner that announces earned achievements, fetched by the game manager when it first needs it.</summary>
    public static Func<IAchievementNotification> AchievementNotification { get => GameLinks.Current.AchievementNotification; set => GameLinks.Current.AchievementNotification = value; }

    internal sealed class Nothing : ILanguageSwitcher, IBackKeyHandler, ILevelUpWindow, IQuitGameWindow, IAchievementNotification, ISaveProblemNotice
    {
        public static readonly Nothing Instance = new();

        public bool IsHidden => true;

        public void SetLanguage(string code)
        {
        }

        public void OnHardwareBack()
        {
        }

        public void PrepareAndShow(int previousLevel, int newLevel)
        {
        }

        public void Show()
        {
        }

        public void ShowSaveProblem()
        {
        }

        public void SetAchievement(string achiId)
        {
        }

        public IEnumerator ShowRoutine()
        {
            yield break;
        }

        public IEnumerator WaitRoutine()
        {
            yield break;
        }

        public IEnumerator HideRoutine()
        {
            yield break;
        }
    }
}

/// <summary>Switches every interface text to a language (the localizer).</summary>
public interface ILanguageSwitcher
{
    void SetLanguage(string code);
}

/// <summary>Takes the device back key (the UI manager's back handling for a hardware press).</summary>
public interface IBackKeyHandler
{
    void OnHardwareBack();
}

/// <summary>The window that congratulates the player on new levels.</summary>
public interface ILevelUpWindow
{
    void PrepareAndShow(int previousLevel, int newLevel);
}

/// <summary>The window that asks whether to quit the game.</summary>
public interface IQuitGameWindow
{
    void Show();

    /// <summary>The question is on screen (opening or shown).</summary>
    bool IsShowing => false;
}

/// <summary>The notice that the game cannot save the player's progress (it goes on, keeping it in memory).</summary>
public interface ISaveProblemNotice
{
    void ShowSaveProblem();
}

/// <summary>The achievement banner: one achievement at a time, shown, held and hidden by routines.</summary>
public interface IAchievementNotification
{
    /// <summary>Fully hidden (not showing, not hiding).</summary>
    bool IsHidden { get; }

    void SetAchievement(string achiId);

    /// <summary>Shows the banner; ends when it is fully visible.</summary>
    IEnumerator ShowRoutine();

    /// <summary>Holds the banner on screen for its reading time.</summary>
    IEnumerator WaitRoutine();

    /// <summary>Hides the banner; ends when it is fully hidden.</summary>
    IEnumerator HideRoutine();
}
