using Kestova.Engine.Audio;

namespace Kestova.Game.Services;

/// <summary>
/// The game's sounds and playlists by name over the audio package: it remembers
/// which playlist should run and keeps music stopped while the music volume is zero.
/// </summary>
public static class AudioManager
{
    public static class Sounds
    {
        public const string Achievement = "achievement";
        public const string ButtonClick = "button_click";
        public const string ButtonClickError = "button_click_error";
        public const string Currency1 = "currency1_sound";
        public const string Currency2 = "currency2_sound";
        public const string CustomRims = "custom_rims";
        public const string CustomPlates = "custom_lplates";
        public const string CustomRepaint = "custom_repaint";
        public const string ParkSuccess = "park_success";
        public const string TaBeep1 = "ta_beep1";
        public const string TaBeep2 = "ta_beep2";
        public const string WindowLevelUp = "window_level_up";
    }

    public static class Playlists
    {
        public const string Menu = "menu_playlist";
        public const string Game = "game_playlist";
    }

    /// <summary>The audio package behind the names: the engine's audio unless a test puts a recorder here (kept in the running game's links).</summary>
    public static IAudioPackage Output { get => Core.GameLinks.Current.Audio; set => Core.GameLinks.Current.Audio = value; }

    /// <summary>The playlist that should run.</summary>
    public static string? CurrentPlaylistName => Core.GameLinks.Current.CurrentPlaylistName;

    public static bool IsMusicPlaying => Core.GameLinks.Current.IsMusicPlaying;

    public static void PlaySound(string name) => Output.PlaySound(name);

    public static void PlayButtonClick() => PlaySound(Sounds.ButtonClick);

    public static void PlayButtonClickError() => PlaySound(Sounds.ButtonClickError);

    /// <summary>Mutes or unmutes everything (around full-screen advertisements).</summary>
    public static void Mute(bool mute) => Output.Mute(mute);

    /// <summary>The sounds' master volume, 0 to 1.</summary>
    public static void SetAudioVolume(float volume) => Output.SetSoundVolume(volume);

    /// <summary>The playlists' master volume: 0 stops the music; above 0 starts the remembered playlist if none plays.</summary>
    public static void SetMusicVolume(float volume)
    {
        Output.SetPlaylistVolume(volume);
        if (volume <= 0f)
        {
            StopMusicOnly();
        }
        else if (!IsMusicPlaying && !string.IsNullOrEmpty(CurrentPlaylistName))
        {
            Core.GameLinks.Current.IsMusicPlaying = true;
            Output.StartPlaylist(CurrentPlaylistName);
        }
    }

    public static void StartPlaylist(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return;
        }

        if (name == CurrentPlaylistName && IsMusicPlaying)
        {
            return;
        }

        Core.GameLinks.Current.CurrentPlaylistName = name;
        if (Output.PlaylistVolume > 0f)
        {
            Core.GameLinks.Current.IsMusicPlaying = true;
            Output.StartPlaylist(name);
        }
    }

    public static void StopPlaylist() => StopMusicOnly();

    private static void StopMusicOnly()
    {
        Output.StopPlaylists();
        Core.GameLinks.Current.IsMusicPlaying = false;
    }
}

/// <summary>The operations of the audio package the game's sounds and music go through.</summary>
public interface IAudioPackage
{
    void PlaySound(string name);

    void Mute(bool mute)
    {
    }

    void SetSoundVolume(float volume)
    {
    }

    float PlaylistVolume => 1f;

    void SetPlaylistVolume(float volume)
    {
    }

    void StartPlaylist(string name)
    {
    }

    void StopPlaylists()
    {
    }
}

/// <summary>The engine's audio system of the running game; silent when there is none.</summary>
public sealed class EngineAudioPackage : IAudioPackage
{
    public static readonly EngineAudioPackage Instance = new();

    public float PlaylistVolume => AudioSystem.Current?.PlaylistVolume ?? 0f;

    public void PlaySound(string name) => AudioSystem.Current?.PlaySound(name);

    public void Mute(bool mute) => AudioSystem.Current?.Mute(mute);

    public void SetSoundVolume(float volume) => AudioSystem.Current?.SetSoundVolume(volume);

    public void SetPlaylistVolume(float volume) => AudioSystem.Current?.SetPlaylistVolume(volume);

    public void StartPlaylist(string name) => AudioSystem.Current?.StartPlaylist(name);

    public void StopPlaylists() => AudioSystem.Current?.StopPlaylists();
}
