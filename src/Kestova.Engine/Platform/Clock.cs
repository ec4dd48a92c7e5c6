namespace Kestova.Engine.Platform;

/// <summary>
/// The one place the game reads the calendar from. Tests set and move it; the
/// game reads local time for fuel and daily rewards and UTC for stored stamps.
/// </summary>
public static class Clock
{
    private static DateTime? _fixedUtc;

    /// <summary>Local date and time.</summary>
    public static DateTime Now => _fixedUtc is { } utc ? utc.ToLocalTime() : DateTime.Now;

    /// <summary>Universal date and time.</summary>
    public static DateTime UtcNow => _fixedUtc ?? DateTime.UtcNow;

    /// <summary>True while a test holds the clock.</summary>
    public static bool IsFixed => _fixedUtc.HasValue;

    /// <summary>Stops the clock at the given moment (local or UTC, by its Kind; unspecified counts as local).</summary>
    public static void Set(DateTime moment)
        => _fixedUtc = moment.Kind == DateTimeKind.Utc ? moment : DateTime.SpecifyKind(moment, DateTimeKind.Local).ToUniversalTime();

    /// <summary>Moves a held clock on; starts holding it at the current moment when it ran free.</summary>
    public static void Advance(TimeSpan by) => _fixedUtc = UtcNow + by;

    /// <summary>Lets the clock follow the system again.</summary>
    public static void UseSystem() => _fixedUtc = null;
}
