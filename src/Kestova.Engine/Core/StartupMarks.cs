namespace Kestova.Engine.Core;

/// <summary>
/// Way points of the game's start (the window made, the menu scene built, the profile read...), noted by the code
/// that passes them; the program times them and logs them in its start-up line. Nothing listens in tests.
/// </summary>
public static class StartupMarks
{
    /// <summary>Receives each way point's name as it is passed; set by the program.</summary>
    public static Action<string>? Sink { get; set; }

    public static void Mark(string what) => Sink?.Invoke(what);
}
