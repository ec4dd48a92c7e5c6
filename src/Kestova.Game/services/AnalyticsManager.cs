using Kestova.Engine.Core;
using Kestova.Engine.Platform;

namespace Kestova.Game.Services;

/// <summary>
/// Reports the screens the player sees and what the player does: screen views and events
/// with one named counter. A thin facade over an event sink; nothing the sink does, fails or
/// throws ever reaches the game.
/// </summary>
public sealed class AnalyticsManager : Behaviour
{
    public const string CategoryAds = "Ads";
    public const string CategoryIap = "IAP";
    public const string CategoryTimeAttack = "TimeAttack";
    public const string CategoryFreeRide = "FreeRide";
    public const string CategoryTestDrive = "TestDrive";
    public const string CategoryDayByDay = "DayByDay";

    private static IAnalyticsSink? _sink;

    public static AnalyticsManager? Instance { get; private set; }

    /// <summary>Where reports go; the JSON-lines file in the data folder unless a test puts another here first.</summary>
    public static IAnalyticsSink? Sink
    {
        get => _sink;
        set => _sink = value;
    }

    /// <summary>The label of a Time Attack level in events: stage 2 level 7 gives "S2L07".</summary>
    public static string LevelLabel(int stageId, int levelId) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "S{0}L{1:00}", stageId, levelId);

    /// <summary>The service's current screen is now <paramref name="screen"/> (its name and its class).</summary>
    public static void LogScreen(string screen)
    {
        try
        {
            _sink?.SetScreen(screen, screen, Clock.UtcNow);
        }
        catch (Exception e)
        {
            Dropped(e);
        }
    }

    /// <summary>An event named category + "_" + action with one parameter <paramref name="label"/> = <paramref name="value"/>.</summary>
    public static void LogEvent(string category, string action, string label, long value)
    {
        try
        {
            _sink?.LogEvent(category + "_" + action, label, value, Clock.UtcNow);
        }
        catch (Exception e)
        {
            Dropped(e);
        }
    }

    /// <summary>Purchases are counted by their events; this records nothing.</summary>
    public static void Purchase(string productId, float price, string isoCurrencyCode)
    {
        _ = productId;
        _ = price;
        _ = isoCurrencyCode;
    }

    protected override void Awake()
    {
        Instance = this;
        if (_sink is null)
        {
            try
            {
                _sink = new JsonLinesAnalyticsSink(DataFolder.Path, AnalyticsSettings.Load());
            }
            catch (Exception e)
            {
                Log.Warning($"Analytics are off for this run: {e.Message}");
            }
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
            var sink = _sink;
            _sink = null;
            try
            {
                sink?.Dispose();
            }
            catch (Exception e)
            {
                Dropped(e);
            }
        }
    }

    protected override void OnApplicationQuit()
    {
        try
        {
            _sink?.Flush(TimeSpan.FromSeconds(2));
        }
        catch (Exception e)
        {
            Dropped(e);
        }
    }

    private static void Dropped(Exception e) => Log.Dev("Analytics: dropped a report: " + e.Message);
}
