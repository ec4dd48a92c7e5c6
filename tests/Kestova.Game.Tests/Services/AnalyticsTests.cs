/*
 * Tests the analytics front end and the sink that writes its events as JSON lines. Each test gets
 * its own temporary folder and captures log lines in a list; Dispose undoes both and clears the
 * shared static sink. Tests install a sink, send screens or events through AnalyticsManager, call
 * Flush to wait for the writing, and only then read the files.
 */
using System.Text.Json;
using Kestova.Engine.Core;
using Kestova.Engine.Platform;
using Kestova.Game.Services;

namespace Kestova.Game.Tests.Services;

public class AnalyticsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("kestova-analytics-").FullName;
    private readonly List<string> _lines = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the sink that was in place
    /// before the constructor replaces it.
    /// </summary>
    private readonly Action<LogLevel, string> _previousSink = Log.Sink;

    public AnalyticsTests()
    {
        Log.Sink = (_, line) =>
        {
            // Log lines can arrive from a thread other than the test's, so adding to the list is
            // guarded.
            lock (_lines)
            {
                _lines.Add(line);
            }
        };
    }

    public void Dispose()
    {
        // The sink is disposed before the folder is deleted, so that it no longer holds or writes
        // a file there.
        AnalyticsManager.Sink?.Dispose();
        AnalyticsManager.Sink = null;
        Log.Sink = _previousSink;
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void EventsAndScreensAreWrittenAsJsonLinesWithTheirNamedCounter()
    {
        var sink = new JsonLinesAnalyticsSink(_folder, new AnalyticsSettings());
        AnalyticsManager.Sink = sink;

        AnalyticsManager.LogScreen("Garage");
        // Category and action join to form the name TimeAttack_Start. The label for 2 and 7
        // becomes S2L07, with the second number padded to two digits, and is itself the property
        // that holds the value 1.
        AnalyticsManager.LogEvent(AnalyticsManager.CategoryTimeAttack, "Start", AnalyticsManager.LevelLabel(2, 7), 1);
        AnalyticsManager.LogEvent(AnalyticsManager.CategoryIap, "currency2_iap3", "Bought", 1);
        Assert.True(sink.Flush(TimeSpan.FromSeconds(5)));

        var lines = File.ReadAllLines(Path.Combine(_folder, JsonLinesAnalyticsSink.FileName)).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(3, lines.Length);
        Assert.Equal(("screen", "Garage", "Garage"), (lines[0].GetProperty("type").GetString(), lines[0].GetProperty("name").GetString(), lines[0].GetProperty("class").GetString()));
        Assert.Equal("TimeAttack_Start", lines[1].GetProperty("name").GetString());
        Assert.Equal(1, lines[1].GetProperty("S2L07").GetInt64());
        Assert.Equal("IAP_currency2_iap3", lines[2].GetProperty("name").GetString());
        Assert.Equal(1, lines[2].GetProperty("Bought").GetInt64());
    }

    [Fact]
    public void TheFileIsRotatedBeforeItPassesItsCapAndOnlyTheKeptFilesRemain()
    {
        // KeptFiles counts the rotated files and not the active one, so a value of 2 leaves three
        // files in the folder.
        var sink = new JsonLinesAnalyticsSink(_folder, new AnalyticsSettings { MaxFileBytes = 400, KeptFiles = 2 });
        AnalyticsManager.Sink = sink;
        for (var i = 0; i < 60; i++)
        {
            AnalyticsManager.LogEvent("DayByDay", "Claim", "Day" + i, 1);
            // Flushing after each event has it written before the next is sent, so the size limit
            // is met in small steps and not by one large batch.
            Assert.True(sink.Flush(TimeSpan.FromSeconds(5)));
        }

        var files = Directory.GetFiles(_folder).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(new[] { "analytics.1.jsonl", "analytics.2.jsonl", "analytics.jsonl" }, files);
        foreach (var file in Directory.GetFiles(_folder))
        {
            Assert.InRange(new FileInfo(file).Length, 1, 400);
            // Each line must parse by itself, which shows that rotation falls between records and
            // never splits one.
            Assert.All(File.ReadAllLines(file), l => JsonDocument.Parse(l).Dispose());
        }

        Assert.Contains("Day59", File.ReadAllText(Path.Combine(_folder, "analytics.jsonl")), StringComparison.Ordinal);
    }

    [Fact]
    public void AFileThatIsNotJsonLinesIsMovedAsideWithOneLogLineAndANewOneStarted()
    {
        var path = Path.Combine(_folder, JsonLinesAnalyticsSink.FileName);
        // The first line is valid and the second is cut off in mid-property, as an interrupted
        // write would leave it. One bad line is enough to set the whole file aside.
        File.WriteAllText(path, "{\"t\":\"x\",\"type\":\"event\"}\n{\"t\":\"y\",\"ty");
        var sink = new JsonLinesAnalyticsSink(_folder, new AnalyticsSettings());
        AnalyticsManager.Sink = sink;
        AnalyticsManager.LogScreen("Main menu");
        Assert.True(sink.Flush(TimeSpan.FromSeconds(5)));

        // The new file holds the new screen alone; the readable line from the old file is not
        // carried over.
        Assert.Single(File.ReadAllLines(path));
        Assert.Single(Directory.GetFiles(_folder, "analytics.jsonl.corrupt-*"));
        Assert.Single(_lines, l => l.Contains("analytics file could not be read", StringComparison.Ordinal));
    }

    [Fact]
    public void AFailingOrMissingServiceNeverReachesTheGame()
    {
        // The error count is shared by the whole process, so the test compares it with its value
        // at the start and not with zero.
        var errors = Log.ErrorCount;
        AnalyticsManager.Sink = null;
        AnalyticsManager.LogEvent(AnalyticsManager.CategoryAds, "Video", "FreeGold", 1);
        AnalyticsManager.LogScreen("Garage");

        AnalyticsManager.Sink = new ThrowingSink();
        AnalyticsManager.LogEvent(AnalyticsManager.CategoryAds, "Video", "FreeGold", 1);
        AnalyticsManager.LogScreen("Garage");
        Assert.Equal(errors, Log.ErrorCount);
    }

    [Fact]
    public void ACollectorAddressThatIsNotHttpKeepsReportsOnThisMachine()
    {
        // A file address is refused with one log line, but the sink still works: the screen below
        // is written to the local file.
        var sink = new JsonLinesAnalyticsSink(_folder, new AnalyticsSettings { CollectorUrl = "file:///etc/passwd" });
        AnalyticsManager.Sink = sink;
        AnalyticsManager.LogScreen("Garage");
        Assert.True(sink.Flush(TimeSpan.FromSeconds(5)));
        Assert.Single(_lines, l => l.Contains("not an http(s) address", StringComparison.Ordinal));
        Assert.Single(File.ReadAllLines(Path.Combine(_folder, JsonLinesAnalyticsSink.FileName)));
    }

    /// <summary>
    /// Fails on both reporting calls, while Flush and Dispose stay quiet so that the clean-up after
    /// the test can run.
    /// </summary>
    private sealed class ThrowingSink : IAnalyticsSink
    {
        public void SetScreen(string screenName, string screenClass, DateTime utc) => throw new InvalidOperationException("down");

        public void LogEvent(string name, string parameter, long value, DateTime utc) => throw new InvalidOperationException("down");

        public bool Flush(TimeSpan timeout) => true;

        public void Dispose()
        {
        }
    }
}
