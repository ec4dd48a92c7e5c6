using Kestova.Engine.UI;
using Kestova.Game.Core;
using Kestova.Game.Profile;
using Kestova.Game.UI;

namespace Kestova.Game.Screens;

/// <summary>
/// When to ask for a rating, and the way back to the run afterwards. The finish window's Next
/// asks <see cref="Due"/> and, when it is, calls <see cref="Open"/> in place of its usual step.
/// </summary>
public static class RatePrompt
{
    /// <summary>The window that follows the prompt: the Time Attack start window.</summary>
    public const string NextWindow = "TimeAttackStartWindow";

    /// <summary>Not rated yet, the run parked, and enough launches and parkings since the last answer.</summary>
    public static bool Due(CfgProfile profile, bool parked)
    {
        var rate = profile.Progress.Rate;
        return !rate.Rated && parked
            && profile.Progress.Other.Run >= rate.Run
            && profile.Progress.TimeAttack.Parked >= rate.Parked;
    }

    /// <summary>Swaps the current window for the rate window once the game is liked, else for the like-the-game step.</summary>
    public static void Open(CfgProfile profile)
    {
        if (profile.Progress.Rate.Liked)
        {
            UisManager.HideCurrentWindowAndOpenAnother<RateWindow>();
        }
        else
        {
            UisManager.HideCurrentWindowAndOpenAnother<LikeGameWindow>();
        }
    }

    /// <summary>Back to the run: the start window of the next level.</summary>
    internal static void GoOn()
    {
        var next = DialogWidgets.ByClassName(NextWindow).OfType<UisWindow>().FirstOrDefault();
        if (next != null)
        {
            UisManager.HideCurrentWindowAndOpenAnother(next);
        }
        else if (UisManager.CurrentWindow is { } current)
        {
            UisManager.Hide(current);
        }
    }
}

/// <summary>"Do you like the game?" — yes leads to the rate window, no asks again 3 launches and 15 parkings later.</summary>
public sealed class LikeGameWindow : UisWindowMove
{
    // Layout data.
    internal Button? _yes;
    internal Button? _no;

    /// <summary>Layout: the yes and no buttons.</summary>
    public void Configure(Button yes, Button no) => (_yes, _no) = (yes, no);

    public override void OnAwake()
    {
        DialogWidgets.Wire(_yes, RateGame, clickSound: false);
        DialogWidgets.Wire(_no, DontLike, clickSound: false);
        base.OnAwake();
    }

    public void RateGame()
    {
        GameConfig.Instance.Profile.Progress.Rate.Liked = true;
        UisManager.HideCurrentWindowAndOpenAnother<RateWindow>();
    }

    public void DontLike()
    {
        var progress = GameConfig.Instance.Profile.Progress;
        progress.Rate.Run = progress.Other.Run + 3;
        progress.Rate.Parked = progress.TimeAttack.Parked + 15;
        RatePrompt.GoOn();
    }
}

/// <summary>The rating request: rate opens the game's store page; later asks again in 1 to 5 launches.</summary>
public sealed class RateWindow : UisWindowMove
{
    /// <summary>The game's name, shown in the message.</summary>
    public const string GameName = "Kestova";

    // Layout data.
    internal Button? _rate;
    internal Button? _later;

    /// <summary>Layout: the rate and later buttons.</summary>
    public void Configure(Button rate, Button later) => (_rate, _later) = (rate, later);

    public string Bind_GameName => GameName;

    public override void OnAwake()
    {
        DialogWidgets.Wire(_rate, RateGame, clickSound: false);
        DialogWidgets.Wire(_later, RateLater, clickSound: false);
        base.OnAwake();
    }

    public void RateGame()
    {
        GameConfig.Instance.Profile.Progress.Rate.Rated = true;
        GameConfig.SaveProfile();
        Services.AudioManager.PlayButtonClick();
        GameManager.OpenGameStore(false);
        RatePrompt.GoOn();
    }

    public void RateLater()
    {
        var progress = GameConfig.Instance.Profile.Progress;
        progress.Rate.Later++;
        progress.Rate.Run = progress.Other.Run + Math.Clamp(progress.Rate.Later, 1, 5);
        RatePrompt.GoOn();
    }
}
