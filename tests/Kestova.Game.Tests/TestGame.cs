using Kestova.Engine.Audio;
using Kestova.Engine.Core;
using Kestova.Engine.Hosting;
using Kestova.Engine.Platform;
using Kestova.Game.Core;
using Kestova.Game.Profile;
using Kestova.Game.Services;

namespace Kestova.Game.Tests;

/// <summary>
/// A headless game with the hub and the game manager on one kept-alive object,
/// a new game in an empty data folder, a held clock and captured log lines.
/// Dispose ends the game (which saves), puts the data folder, clock and language back and fails the
/// test if an error was logged that the test did not expect.
/// </summary>
public sealed class TestGame : IDisposable
{
    private static readonly string[] SoundNames =
    [
        AudioManager.Sounds.Achievement, AudioManager.Sounds.Currency1, AudioManager.Sounds.Currency2, AudioManager.Sounds.WindowLevelUp,
        AudioManager.Sounds.ButtonClick, AudioManager.Sounds.ButtonClickError,
    ];

    private readonly Action<LogLevel, string> _previousSink;
    private readonly bool _keepFolder;

    /// <param name="folder">A data folder to run in (kept on dispose); a new empty one when null.</param>
    public TestGame(bool newProfile = true, string? folder = null)
    {
        _keepFolder = folder is not null;
        Folder = folder ?? Directory.CreateTempSubdirectory("kestova-test-").FullName;
        DataFolder.Override(Folder);
        Clock.Set(new DateTime(2026, 3, 14, 12, 0, 0, DateTimeKind.Local));
        Platform.OverrideLanguage("en-US");
        Log.ResetErrorCount();
        _previousSink = Log.Sink;
        Log.Sink = (level, line) =>
        {
            lock (Lines)
            {
                Lines.Add((level, line));
            }
        };
        foreach (var name in SoundNames)
        {
            AudioSystem.RegisterSound(name, new AudioClip(name, new short[1]));
        }

        Host = new HeadlessHost().Boot();
        RemoteConfigClient.DefaultInstance = new RemoteConfigClient(new RemoteConfigSettings(), Folder);
        var holder = new SceneObject("Game");
        holder.KeepAlive();
        Hub = holder.AddComponent<GameConfig>();
        Manager = holder.AddComponent<GameManager>();
        if (newProfile)
        {
            Hub.InitNewProfile();
            Hub.AfterDeserialization();
        }
    }

    public HeadlessHost Host { get; }

    public string Folder { get; }

    public GameConfig Hub { get; }

    public GameManager Manager { get; }

    public CfgProfile Profile => Hub.Profile;

    /// <summary>Sound names played so far.</summary>
    public List<string> Sounds => Host.Audio.Played;

    public List<(LogLevel Level, string Line)> Lines { get; } = new();

    public bool ExpectErrors { get; set; }

    public string ProfilePath => Path.Combine(Folder, GameConfig.ProfileFileName);

    public bool Logged(string part)
    {
        lock (Lines)
        {
            return Lines.Exists(l => l.Line.Contains(part, StringComparison.Ordinal));
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.Sink = _previousSink;
        Clock.UseSystem();
        DataFolder.Override(TestDataFolder.Path);
        Platform.OverrideLanguage(null);
        try
        {
            if (!_keepFolder)
            {
                Directory.Delete(Folder, recursive: true);
            }
        }
        catch (IOException)
        {
        }

        if (!ExpectErrors)
        {
            Assert.True(Log.ErrorCount == 0, "errors were logged: " + string.Join(" | ", Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Line)));
        }
    }
}
