using Kestova.Engine.Hosting;

namespace Kestova.Content.Driver;

/// <summary>How the program and tests set up the driver from <c>--screen</c>, <c>--script</c> and <c>--ui-dump</c> and read its result.</summary>
public static class ScriptDriver
{
    /// <summary>
    /// The driver the options ask for (null when none is asked for). False, with the exit code, when
    /// the script cannot be read: a missing file is a bad option (1), a line that is not a step fails
    /// as a step does (3), with its line number.
    /// </summary>
    public static bool TryCreate(string? screen, string? scriptPath, string? dumpPath, out GameDriver? driver, out int exitCode)
    {
        driver = null;
        exitCode = 0;
        if (screen is null && scriptPath is null && dumpPath is null)
        {
            return true;
        }

        var steps = new List<ScriptStep>();
        if (screen is not null)
        {
            steps.Add(new ScriptStep(0, "--screen " + screen, ScriptVerb.Open) { Name = screen });
        }

        string name = "--screen";
        if (scriptPath is not null)
        {
            name = Path.GetFileName(scriptPath);
            string text;
            try
            {
                text = File.ReadAllText(scriptPath);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"--script: cannot read {scriptPath}: {ex.Message}");
                exitCode = 1;
                return false;
            }

            try
            {
                steps.AddRange(GameScript.Parse(text));
            }
            catch (ScriptSyntaxException ex)
            {
                Console.Error.WriteLine($"{name}:{ex.Line}: {ex.Message}");
                exitCode = GameDriver.FailureExitCode;
                return false;
            }
        }

        driver = new GameDriver(steps, name) { DumpPath = dumpPath };
        return true;
    }

    /// <summary>The program's exit code after the run: 3 with the failure on the error output when a step failed or never finished, else 0.</summary>
    public static int Result(GameDriver? driver)
    {
        if (driver is null)
        {
            return 0;
        }

        driver.EndOfRun();
        if (driver.Failure is { } failure)
        {
            Console.Error.WriteLine(failure);
            return GameDriver.FailureExitCode;
        }

        return 0;
    }

    /// <summary>
    /// Plays a script on a booted headless game until it ends, fails or the frames run out (tests);
    /// the game is not ended, so the caller can look at it afterwards.
    /// </summary>
    public static GameDriver RunHeadless(HeadlessHost host, string script, int maxFrames = 60 * 600, string name = "script")
    {
        var driver = new GameDriver(GameScript.Parse(script), name) { QuitWhenDone = true };
        driver.Attach(host.Runtime);
        for (int i = 0; i < maxFrames && !host.Runtime.QuitRequested; i++)
        {
            host.RunFrame();
        }

        driver.EndOfRun();
        return driver;
    }
}
