namespace Kestova.Game.Services;

/// <summary>
/// The game's sounds and playlists by name. Until a sound output is
/// installed, playing is silent.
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

    /// <summary>Where sounds go; silent by default.</summary>
    public static IAudioOutput Output { get; set; } = SilentOutput.Instance;

    public static void PlaySound(string name) => Output.PlaySound(name);

    public static void PlayButtonClick() => PlaySound(Sounds.ButtonClick);

    public static void PlayButtonClickError() => PlaySound(Sounds.ButtonClickError);

    private sealed class SilentOutput : IAudioOutput
    {
        public static readonly SilentOutput Instance = new();

        public void PlaySound(string name)
        {
        }
    }
}

/// <summary>Plays named sounds.</summary>
public interface IAudioOutput
{
    void PlaySound(string name);
}
