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
