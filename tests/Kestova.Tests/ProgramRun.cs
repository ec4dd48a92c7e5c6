using System.Diagnostics;

namespace Kestova.Tests;

/// <summary>Runs the built game program as its own process, the way a player or CI starts it.</summary>
internal static class ProgramRun
{
    public static (int ExitCode, string Output, string Errors) Run(IEnumerable<string> args, Action<ProcessStartInfo>? configure = null, int timeoutSeconds = 180)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Kestova.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(program);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        configure?.Invoke(start);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("The game did not start.");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game ran longer than {timeoutSeconds} s: {string.Join(' ', args)}");
        }

        return (process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>A fresh folder for one run's data and pictures.</summary>
    public static string TempFolder()
    {
        var path = Path.Combine(Path.GetTempPath(), "kestova-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>Script steps of a new player's first start: the day's reward over the main menu is collected.</summary>
    public static readonly string[] ClaimFirstDailyReward =
    [
        "wait-for screen MainMenuScreen 30",
        "wait 1",
        "wait-for window DayByDayRewardWindow 10",
        "click Day1",
        "wait 1.5",
    ];

    /// <summary>
    /// Script steps from the main menu's Play to the first car: a new player takes the offered test drive,
    /// leaves it from the pause window and collects the first car in the garage.
    /// </summary>
    public static readonly string[] TestDriveToFirstCar =
    [
        "click Play",

        // A new player first takes the test drive, and leaves it from the pause window.
        "wait-for window FirstTestDriveWindow 30",
        "wait 1",
        "click Start",
        "wait-for window TestDriveStartWindow 60",
        "wait 0.5",
        "click StartButton",
        "wait-for window TestDrivePlayWindow 60",
        "wait 1",
        "back",
        "wait-for window PauseWindow 10",
        "click GarageButton",
        "wait-for window CollectFirstCarWindow 60",
        "wait 1",
        "click Action",
    ];
}

/// <summary>A test that needs a display; skipped, with the reason, where none exists.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (Engine.Raylib.WindowHost.DisplayProblem() is { } problem)
        {
            Skip = $"Needs a display for a window: {problem}";
        }
    }
}

/// <summary>A table of cases that needs a display; skipped, with the reason, where none exists.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (Engine.Raylib.WindowHost.DisplayProblem() is { } problem)
        {
            Skip = $"Needs a display for a window: {problem}";
        }
    }
}
