namespace Kestova.Engine.Core;

/// <summary>
/// The game's log. Lines go to the standard error stream; errors are counted so
/// that tests can fail a run that logged one.
/// </summary>
public static class Log
{
    private static int _errorCount;

    /// <summary>Development builds also print the lines marked as development-only.</summary>
    public static bool DevelopmentBuild { get; set; }

    /// <summary>Where lines go; tests replace it to capture them.</summary>
    public static Action<LogLevel, string> Sink { get; set; } = WriteToConsole;

    public static int ErrorCount => Volatile.Read(ref _errorCount);

    public static void ResetErrorCount() => Interlocked.Exchange(ref _errorCount, 0);

    public static void Info(string message) => Sink(LogLevel.Info, message);

    public static void Warning(string message) => Sink(LogLevel.Warning, message);

    public static void Error(string message)
    {
        Interlocked.Increment(ref _errorCount);
        Sink(LogLevel.Error, message);
    }

    /// <summary>A line written only in development builds.</summary>
    public static void Dev(string message)
    {
        if (DevelopmentBuild)
        {
            Sink(LogLevel.Dev, message);
        }
    }

    public static void Exception(Exception exception, string context)
        => Error($"{context}: {exception.GetType().Name}: {exception.Message}{Environment.NewLine}{exception.StackTrace}");

    private static void WriteToConsole(LogLevel level, string message)
        => Console.Error.WriteLine($"[{level}] {message}");
}

public enum LogLevel
{
    Dev,
    Info,
    Warning,
    Error,
}
