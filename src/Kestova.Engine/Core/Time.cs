namespace Kestova.Engine.Core;

/// <summary>The game clock as the current frame sees it.</summary>
public static class Time
{
    /// <summary>Seconds of game time this frame covers (the fixed step inside a physics step).</summary>
    public static float DeltaTime => GameRuntime.Current.Clock.DeltaTime;

    /// <summary>Seconds of real time this frame covers, not scaled.</summary>
    public static float UnscaledDeltaTime => GameRuntime.Current.Clock.UnscaledDeltaTime;

    /// <summary>Game time since the start, in seconds.</summary>
    public static float GameTime => (float)GameRuntime.Current.Clock.Time;

    /// <summary>Game time since the start, in seconds, at full precision.</summary>
    public static double TimeAsDouble => GameRuntime.Current.Clock.Time;

    /// <summary>Unscaled time since the start, in seconds.</summary>
    public static double UnscaledTime => GameRuntime.Current.Clock.UnscaledTime;

    /// <summary>Real time since the start as the host measures it (equal to the unscaled time headless).</summary>
    public static double RealtimeSinceStartup => GameRuntime.Current.Clock.UnscaledTime;

    public static int FrameCount => GameRuntime.Current.Clock.FrameCount;

    public static float FixedDeltaTime
    {
        get => GameRuntime.Current.Clock.FixedDeltaTime;
        set => GameRuntime.Current.Clock.FixedDeltaTime = value;
    }

    /// <summary>How fast game time runs; 0 pauses physics and timed waits.</summary>
    public static float TimeScale
    {
        get => GameRuntime.Current.Clock.TimeScale;
        set => GameRuntime.Current.Clock.TimeScale = Math.Max(0f, value);
    }

    /// <summary>The frame rate the window host aims for; -1 means as fast as the display allows.</summary>
    public static int TargetFrameRate
    {
        get => GameRuntime.Current.Clock.TargetFrameRate;
        set => GameRuntime.Current.Clock.TargetFrameRate = value;
    }

    /// <summary>True while physics steps run.</summary>
    public static bool InFixedStep => GameRuntime.Current.Clock.InFixedStep;
}

/// <summary>The numbers behind <see cref="Time"/>, owned by one runtime.</summary>
public sealed class FrameClock
{
    /// <summary>Physics steps per frame at most; a longer backlog is dropped.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    /// <summary>The longest frame the game accepts; a longer one (a stall) counts as this.</summary>
    public const double MaxFrameSeconds = 0.25;

    private double _accumulator;

    public float DeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    public double Time { get; internal set; }

    public double UnscaledTime { get; internal set; }

    public int FrameCount { get; internal set; }

    public float FixedDeltaTime { get; set; } = 1f / 60f;

    public float TimeScale { get; set; } = 1f;

    public int TargetFrameRate { get; set; } = 60;

    public bool InFixedStep { get; internal set; }

    internal float FrameDeltaTime { get; private set; }

    /// <summary>Starts a frame of the given real length; returns how many physics steps it takes.</summary>
    internal int BeginFrame(double realSeconds)
    {
        var real = Math.Clamp(realSeconds, 0.0, MaxFrameSeconds);
        var scaled = real * TimeScale;
        FrameCount++;
        UnscaledDeltaTime = (float)real;
        UnscaledTime += real;
        FrameDeltaTime = (float)scaled;
        DeltaTime = FrameDeltaTime;
        Time += scaled;

        _accumulator += scaled;
        var step = (double)FixedDeltaTime;
        var steps = 0;
        // A small tolerance keeps a frame of exactly one step from rounding down to none.
        while (_accumulator >= step - 1e-6 && steps < MaxFixedStepsPerFrame)
        {
            _accumulator -= step;
            steps++;
        }

        if (steps == MaxFixedStepsPerFrame && _accumulator >= step)
        {
            _accumulator = 0;
        }

        if (_accumulator < 0)
        {
            _accumulator = 0;
        }

        return steps;
    }

    internal void EnterFixedStep()
    {
        InFixedStep = true;
        DeltaTime = FixedDeltaTime;
    }

    internal void LeaveFixedStep()
    {
        InFixedStep = false;
        DeltaTime = FrameDeltaTime;
    }
}
