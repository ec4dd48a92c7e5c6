/*
 * Drives the static AudioManager against a recording fake instead of a real audio package. The
 * test framework builds a new instance of the class for each test, so the constructor puts a fresh
 * Package into AudioManager.Output after the headless host has booted, and Dispose shuts that host
 * down. The tests then read what reached the package from its Started list and Stops counter.
 */
using Kestova.Engine.Hosting;
using Kestova.Game.Services;

namespace Kestova.Game.Tests.Services;

public class AudioManagerTests : IDisposable
{
    private readonly Package _package = new();
    private readonly HeadlessHost _host = new HeadlessHost().Boot();

    public AudioManagerTests() => AudioManager.Output = _package;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void WithMusicAtZeroAPlaylistIsOnlyRememberedAndStartsWhenTheVolumeRises()
    {
        AudioManager.SetMusicVolume(0f);
        AudioManager.StartPlaylist(AudioManager.Playlists.Menu);
        Assert.Empty(_package.Started);
        Assert.False(AudioManager.IsMusicPlaying);

        AudioManager.SetMusicVolume(0.5f);
        Assert.Equal(new[] { AudioManager.Playlists.Menu }, _package.Started);
        Assert.True(AudioManager.IsMusicPlaying);

        AudioManager.SetMusicVolume(0f);
        Assert.False(AudioManager.IsMusicPlaying);
        // The counter runs from the start of the test, so one StopPlaylists call more or less
        // anywhere in the sequence breaks this, not only in the last step.
        Assert.Equal(2, _package.Stops);
    }

    [Fact]
    public void StartingThePlayingPlaylistDoesNotRestartItAndAnEmptyNameDoesNothing()
    {
        AudioManager.StartPlaylist(AudioManager.Playlists.Game);
        AudioManager.StartPlaylist(AudioManager.Playlists.Game);
        AudioManager.StartPlaylist("");
        AudioManager.StartPlaylist(null);
        Assert.Equal(new[] { AudioManager.Playlists.Game }, _package.Started);

        AudioManager.StopPlaylist();
        AudioManager.StartPlaylist(AudioManager.Playlists.Game);
        // StopPlaylist makes the manager forget what was playing, so the same name counts as new
        // and is started a second time.
        Assert.Equal(2, _package.Started.Count);
    }

    private sealed class Package : IAudioPackage
    {
        public List<string> Started { get; } = new();

        public int Stops { get; private set; }

        public float PlaylistVolume { get; private set; } = 1f;

        public void PlaySound(string name)
        {
        }

        public void SetPlaylistVolume(float volume) => PlaylistVolume = volume;

        public void StartPlaylist(string name) => Started.Add(name);

        public void StopPlaylists() => Stops++;
    }
}
