using Kestova.Engine.Core;
using Kestova.Engine.Platform;
using Kestova.Game.Core;
using Kestova.Game.Profile;
using Kestova.Game.Services;

namespace Kestova.Game.Tests;

/// <summary>
/// A fresh hub with a new game in an empty data folder, a held clock and
/// recorded sounds and log lines. Dispose puts the globals back.
/// </summary>
public sealed class TestGame : IDisposable
{
    private readonly Action<LogLevel, string> _previousSink;
    private readonly int _errorsBefore;

    public TestGame(bool newProfile = true)
    {
        Folder = Directory.CreateTempSubdirectory("kestova-test-").FullName;
        DataFolder.Override(Folder);
        Clock.Set(new DateTime(2026, 3, 14, 12, 0, 0, DateTimeKind.Local));
        GameHooks.Reset();
        Sounds = new SoundRecorder();
        AudioManager.Output = Sounds;
        _previousSink = Log.Sink;
        _errorsBefore = Log.ErrorCount;
        Log.Sink = (level, line) =>
        {
            lock (Lines)
            {
                Lines.Add((level, line));
            }
        };
        GameConfig.SystemLanguage = () => "en-US";
        RemoteConfigClient.DefaultInstance = new RemoteConfigClient(new RemoteConfigSettings(), Folder);
        Hub = new GameConfig();
        Hub.Register();
        if (newProfile)
        {
            Hub.InitNewProfile();
            Hub.AfterDeserialization();
        }
    }

    public string Folder { get; }

    public GameConfig Hub { get; }

    public CfgProfile Profile => Hub.Profile;

    public SoundRecorder Sounds { get; }

    public List<(LogLevel Level, string Line)> Lines { get; } = new();

    /// <summary>Errors logged since the game was made.</summary>
    public int NewErrors => Log.ErrorCount - _errorsBefore;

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
        Log.Sink = _previousSink;
        Clock.UseSystem();
        DataFolder.Override(null);
        GameHooks.Reset();
        AudioManager.Output = EngineAudioPackage.Instance;
        AudioManager.Reset();
        SafeFile.BeforeReplace = null;
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    public sealed class SoundRecorder : IAudioPackage
    {
        public List<string> Played { get; } = new();

        public void PlaySound(string name) => Played.Add(name);
    }
}
