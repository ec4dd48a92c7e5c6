namespace Kestova.Game.Stages;

/// <summary>What the Time Attack clock shows while driving (the toolbar).</summary>
public interface ITimeAttackToolbar
{
    void RefreshTime(float seconds);

    void RefreshGoal(float seconds);

    /// <summary>Trophy steps lost while driving: 0 gold still reachable, 1 silver, 2 bronze, 3 none.</summary>
    void SetIcon(int index);

    /// <summary>Flashes the time: true red (a limit passed), false yellow (a countdown beep).</summary>
    void AnimateLevelTime(bool red);

    /// <summary>The world-record text beside the clock.</summary>
    void SetWorldRecord(string text);
}

/// <summary>What the Test Drive countdown shows while driving.</summary>
public interface ITestDriveToolbar
{
    void RefreshTime(float secondsLeft);

    void AnimateLevelTime(bool red);
}

/// <summary>
/// The Time Attack clock: the run's time, the goal (the next trophy limit), the trophy step lost so far and the
/// countdown beeps before each limit. Limits compare strictly: a time equal to a limit still holds that trophy.
/// </summary>
public sealed class TimeAttackClock
{
    public float LevelTime;
    public float GoalTime;
    public byte CurrentTrophy;
    public byte BeepTime = 3;

    /// <summary>Back to the start of a run with the gold limit as the goal.</summary>
    public void Reset()
    {
        LevelTime = 0;
        CurrentTrophy = 0;
        BeepTime = 3;
    }

    /// <summary>Advances one frame: time, trophy step, countdown beeps. Sounds go to <paramref name="play"/>.</summary>
    public void Tick(float dt, LevelTime times, ITimeAttackToolbar toolbar, Action<string> play)
    {
        LevelTime += dt;
        toolbar.RefreshTime(LevelTime);
        switch (CurrentTrophy)
        {
            case 0:
                if (LevelTime > times.Gold) Step(1, times.Silver, toolbar, play);
                break;
            case 1:
                if (LevelTime > times.Silver) Step(2, times.Bronze, toolbar, play);
                break;
            case 2:
                if (LevelTime > times.Bronze)
                {
                    play(Services.AudioManager.Sounds.TaBeep2);
                    toolbar.AnimateLevelTime(true);
                    toolbar.SetIcon(3);
                    CurrentTrophy = 3;
                    GoalTime = 0;
                    BeepTime = 3;
                    return;
                }
                break;
            default:
                return;
        }

        if (BeepTime > 0 && GoalTime - BeepTime < LevelTime && LevelTime < GoalTime - BeepTime + 0.1f)
        {
            BeepTime--;
            play(Services.AudioManager.Sounds.TaBeep1);
            toolbar.AnimateLevelTime(false);
        }
    }

    private void Step(byte trophy, float nextGoal, ITimeAttackToolbar toolbar, Action<string> play)
    {
        play(Services.AudioManager.Sounds.TaBeep2);
        toolbar.AnimateLevelTime(true);
        toolbar.SetIcon(trophy);
        toolbar.RefreshGoal(nextGoal);
        GoalTime = nextGoal;
        CurrentTrophy = trophy;
        BeepTime = 3;
    }
}

/// <summary>The Test Drive countdown: beeps at 3, 2 and 1 seconds left.</summary>
public static class TestDriveCountdown
{
    /// <summary>The first beep of a drive entered with <paramref name="timeLeft"/> seconds: at most 3.</summary>
    public static byte FirstBeep(float timeLeft) => (byte)Math.Clamp((int)MathF.Floor(timeLeft), 0, 3);

    /// <summary>One frame's beep check: true when a beep sounds (and <paramref name="beepTime"/> steps down).</summary>
    public static bool Beep(float timeLeft, ref byte beepTime)
    {
        if (beepTime > 0 && timeLeft < beepTime && timeLeft > beepTime - 0.1f)
        {
            beepTime--;
            return true;
        }
        return false;
    }
}
